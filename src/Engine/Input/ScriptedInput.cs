/*
 * Collects scripted pointer, back, wheel and text calls in fields until Poll copies them into the
 * frame; held and position persist across polls, while the rest is delivered once and then reset.
 */
using System.Numerics;
using System.Text;

namespace VornBlast.Engine;

/// <summary>Input written by a test: each call is seen by the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    bool held, pressed, released, back;
    Vector2 position;
    float wheel;
    readonly StringBuilder text = new();

    public Vector2 Position => position;
    public bool Held => held;

    public void PointerDown(Vector2 screen) { position = screen; held = true; pressed = true; }
    public void PointerMove(Vector2 screen) => position = screen;
    /// <summary>
    /// A press and release between two polls reach the same frame together, with pointerHeld
    /// already false.
    /// </summary>
    public void PointerUp(Vector2? screen = null) { if (screen is { } s) position = s; held = false; released = true; }
    public void PressBack() => back = true;
    public void Scroll(float delta) => wheel += delta;
    public void TypeText(string chars) => text.Append(chars);

    public void Poll(InputFrame frame)
    {
        frame.pointerHeld = held;
        frame.pointerPosition = position;
        frame.pointerPressed = pressed;
        frame.pointerReleased = released;
        frame.backPressed = back;
        frame.wheelDelta = wheel;
        frame.anyKeyDown = back || text.Length > 0;
        // Appends rather than replaces, so the frame's text must be cleared beforehand, as
        // Input.Sample does.
        frame.text.Append(text);
        pressed = released = back = false;
        wheel = 0;
        text.Clear();
    }
}
