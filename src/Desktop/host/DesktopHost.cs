using VornBlast.Engine;

namespace VornBlast.Desktop.Host;

/// <summary>
/// The engine host of the window: the same frame loop as the headless host, fed by
/// the mouse and keyboard and stepped with each frame's real duration. It also tells
/// the game when the window loses focus or is minimised, as a phone would.
/// </summary>
internal sealed class DesktopHost : GameHost
{
    private bool _focused = true, _paused;

    public DesktopHost(DesktopWindow window, ulong seed, BotPointer? bot = null)
        : this(window, seed, bot, new Holder()) { }

    private DesktopHost(DesktopWindow window, ulong seed, BotPointer? bot, Holder holder)
        : base(new RaylibInput(() => window.Letterbox, () => holder.Host?.UI.focusedField != null, bot), seed)
    {
        holder.Host = this;
    }

    private sealed class Holder { public GameHost? Host; }

    /// <summary>Passes focus and minimise changes of the window to the game's components.</summary>
    public void TrackWindowState(bool focused, bool minimised)
    {
        if (focused != _focused)
        {
            _focused = focused;
            SetApplicationFocus(focused);
        }
        if (minimised != _paused)
        {
            _paused = minimised;
            SetApplicationPaused(minimised);
        }
    }

    /// <summary>The game is about to end: components save as they would when a phone app goes to the background.</summary>
    public void AnnounceQuit()
    {
        if (!_paused) SetApplicationPaused(true);
        _paused = true;
    }
}
