using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// Writes the player's record to the realtime database after a ZEBEDEE login: the gamer tag
/// only (no e-mail), under the player's own key, with the login's session.
/// </summary>
public sealed class FireBaseDatabaseController : Component
{
    public static FireBaseDatabaseController? instance { get => HostSlot<FireBaseDatabaseController>.Value; private set => HostSlot<FireBaseDatabaseController>.Value = value; }

    public sealed record User(string GamerTag);

    public override void Start() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void PostToDatabase(string gamerTag, Action<bool>? onDone = null)
    {
        if (PlayFabClientAPI.Client is not { } client || DeviceServices.services.realtimeDb is not { } root)
        {
            Log.Info("No realtime database: the player record is not written");
            onDone?.Invoke(false);
            return;
        }
        client.PutPlayerRecord(root, new User(gamerTag), onDone);
    }
}

/// <summary>One friend row of the invite list: the name and the picture's address.</summary>
public sealed class RowInviteFriends : Component
{
    public const int PICTURE_SIZE = 100, SHOWN_SIZE = 50;

    public Engine.UI.Text nameText { get; set; } = null!;
    public Engine.UI.Image photo { get; set; } = null!;
    public string photoUrl { get; private set; } = "";

    public void Build(string name, string avatarUrl)
    {
        nameText.text = name;
        photoUrl = avatarUrl + (avatarUrl.Contains('?') ? "&" : "?") + "width=" + PICTURE_SIZE + "&height=" + PICTURE_SIZE;
        photo.rectTransform.sizeDelta = new System.Numerics.Vector2(SHOWN_SIZE, SHOWN_SIZE);
    }

    public void OnToggleChanged() => Sound.instance?.PlayButton(Sound.Button.Default);
}
