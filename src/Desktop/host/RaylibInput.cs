using Raylib_cs;
using VornBlast.Engine;

namespace VornBlast.Desktop;

/// <summary>
/// The engine's input from the window: the left mouse button is the finger, in
/// reference pixels through the letterbox; Escape or Backspace is the back key
/// (Backspace deletes instead while a text field has the focus); typed characters
/// and the wheel pass through. A press on the bars beside the picture is ignored.
/// </summary>
internal sealed class RaylibInput(Func<Letterbox> letterbox, Func<bool> textFocused) : IInputSource
{
    private bool _tracking;

    public void Poll(InputFrame frame)
    {
        var lb = letterbox();
        var mouse = Raylib.GetMousePosition();
        frame.pointerPosition = lb.WindowToReference(mouse);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && lb.Contains(mouse))
        {
            _tracking = true;
            frame.pointerPressed = true;
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_tracking && !down)
        {
            _tracking = false;
            frame.pointerReleased = true;
        }
        frame.pointerHeld = _tracking && down;
        frame.wheelDelta = Raylib.GetMouseWheelMove();

        bool typing = textFocused();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            frame.anyKeyDown = true;
            if (typing && ch >= 32) frame.text.Append(char.ConvertFromUtf32(ch));
        }
        if (typing)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.text.Append('\b');
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) frame.text.Append('\n');
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) frame.backPressed = true;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            frame.backPressed = true;
        }
        if (Raylib.GetKeyPressed() != 0) frame.anyKeyDown = true;
    }
}
