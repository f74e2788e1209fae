using System.Numerics;
using System.Text;

namespace VornBlast.Engine;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame. The host clears the
/// per-frame fields (pressed, released, back, wheel, text, any key) before each poll;
/// <see cref="pointerHeld"/> and <see cref="pointerPosition"/> carry over.
/// Positions are reference-screen pixels (720×1280, origin bottom-left, y up).
/// </summary>
public sealed class InputFrame
{
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public Vector2 pointerPosition;
    public bool backPressed;
    public float wheelDelta;
    public bool anyKeyDown;
    /// <summary>Characters typed this frame; '\b' deletes, '\n' ends an edit.</summary>
    public readonly StringBuilder text = new();

    internal void ClearTransient()
    {
        pointerPressed = pointerReleased = backPressed = anyKeyDown = false;
        wheelDelta = 0;
        text.Clear();
    }
}
