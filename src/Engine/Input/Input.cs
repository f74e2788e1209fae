using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// Input of one host, sampled once at the start of each frame, so every reader in a frame
/// sees the same values. The pointer is the finger (mouse on the desktop); the back key is
/// Escape on the desktop.
/// </summary>
public sealed class Input
{
    readonly GameHost host;
    readonly InputFrame frame = new();
    string typed = "";

    internal Input(GameHost host) => this.host = host;

    internal InputFrame Frame => frame;

    public bool GetPointer() => frame.pointerHeld;
    public bool GetPointerDown() => frame.pointerPressed;
    public bool GetPointerUp() => frame.pointerReleased;

    /// <summary>Reference-screen pixels (720×1280, origin bottom-left, y up).</summary>
    public Vector2 pointerPosition => frame.pointerPosition;

    /// <summary>The world point under the pointer, through the host's camera (z = 0).</summary>
    public Vector3 pointerWorld => host.Camera.ScreenToWorldPoint(frame.pointerPosition);

    public bool backPressed => frame.backPressed;
    public string inputString => typed;
    public float wheelDelta => frame.wheelDelta;
    public bool anyKeyDown => frame.anyKeyDown || frame.pointerPressed;

    // Unity-style aliases: button 0 is the pointer, the others never press.
    public Vector3 mousePosition => new(frame.pointerPosition, 0);

    internal void Sample(IInputSource? source)
    {
        frame.ClearTransient();
        source?.Poll(frame);
        typed = frame.text.Length == 0 ? "" : frame.text.ToString();
    }
}
