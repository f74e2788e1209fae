using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Host;

/// <summary>The settings' fullscreen switch on the game's window.</summary>
internal sealed class WindowDisplayMode(DesktopWindow window) : IDisplayMode
{
    public bool fullscreen
    {
        get => window.Fullscreen;
        set => window.Fullscreen = value;
    }
}
