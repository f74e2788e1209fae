using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Rewards.Share;

/// <summary>
/// Writes the player's record to the realtime database after a ZEBEDEE login: the gamer tag
/// only (no e-mail), under the player's own key, with the login's session.
/// </summary>
public sealed class FireBaseDatabaseController : Component
{
    public static FireBaseDatabaseController? instance { get => HostSlot<FireBaseDatabaseController>.Value; private set => HostSlot<FireBaseDatabaseController>.Value = value; }

    public sealed record User(string GamerTag);

    // the serializer's defaults over the record's compiled shape
    static readonly JsonSerializerOptions Json = new() { TypeInfoResolver = JsonTypeInfoResolver.Combine(PlayerRecordJsonContext.Default, new DefaultJsonTypeInfoResolver()) };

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
        client.PutPlayerRecord(root, new User(gamerTag), Json, onDone);
    }
}

[JsonSerializable(typeof(FireBaseDatabaseController.User))]
internal sealed partial class PlayerRecordJsonContext : JsonSerializerContext;
