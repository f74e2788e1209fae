using System.Numerics;
using VornBlast.Game.Autoplay;

namespace VornBlast.Desktop.Host;

/// <summary>
/// The autoplayer's finger in the window: its presses replace the mouse while it
/// plays a level (--autoplay), through the same input the mouse would give.
/// </summary>
internal sealed class BotPointer : IPointerDriver
{
    /// <summary>While false (no level is being played) the mouse is the finger again.</summary>
    public bool Active { get; set; } = true;
    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }
    private bool _pressed, _released;

    public void PointerDown(Vector2 screen)
    {
        Position = screen;
        Held = _pressed = true;
    }

    public void PointerUp(Vector2 screen)
    {
        Position = screen;
        Held = false;
        _released = true;
    }

    /// <summary>This frame's press and release, each reported once.</summary>
    public (bool Pressed, bool Released) Take()
    {
        var r = (_pressed, _released);
        _pressed = _released = false;
        return r;
    }
}
