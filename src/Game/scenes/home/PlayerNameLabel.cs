using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;

namespace VornBlast.Game.Scenes.Home;

/// <summary>Greets the player by display name once the profile is known; empty before.</summary>
public sealed class PlayerNameLabel : Component
{
    public Text? text { get; set; }

    public override void Awake() => text ??= GetComponent<Text>();

    string? shown;

    public override void Update()
    {
        if (text == null) return;
        var name = PlayfabGameController.Instance?.profile.displayName;
        if (name == shown) return;
        shown = name;
        text.text = string.IsNullOrEmpty(name) ? "" : "Hi, " + name + "!";
    }
}
