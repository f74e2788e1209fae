using Raylib_cs;
using VornBlast.Engine;

namespace VornBlast.Desktop.Host;

/// <summary>
/// The engine's input from the window: the left mouse button is the finger, in
/// reference pixels through the letterbox; Escape or Backspace is the back key
/// (Backspace deletes instead while a text field has the focus); typed characters
/// and the wheel pass through. A press on the bars beside the picture is ignored. A click
/// whose press and release both fell between two frames, which the window's state misses,
/// is taken from the X server's own count (<see cref="X11Clicks"/>) as a press and a
/// release in one frame.
/// </summary>
internal sealed class RaylibInput(Func<Letterbox> letterbox, Func<bool> textFocused, BotPointer? bot = null) : IInputSource
{
    private bool _tracking;
    // clicks the X server counted that the window has not shown as presses (below zero while
    // the window is ahead), and for how many frames some have waited
    private int _unseen, _unseenFrames;
    private readonly X11Clicks? _clicks = X11Clicks.TryOpen();

    public void Poll(InputFrame frame)
    {
        if (bot is { Active: true }) PollBot(frame, bot);
        else PollMouse(frame);
        frame.wheelDelta = Raylib.GetMouseWheelMove();
        PollKeys(frame);
    }

    private static void PollBot(InputFrame frame, BotPointer bot)
    {
        var (pressed, released) = bot.Take();
        frame.pointerPosition = bot.Position;
        frame.pointerPressed = pressed;
        frame.pointerReleased = released;
        frame.pointerHeld = bot.Held;
    }

    private void PollMouse(InputFrame frame)
    {
        var lb = letterbox();
        var mouse = Raylib.GetMousePosition();
        frame.pointerPosition = lb.WindowToReference(mouse);

        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The server's count and the window's events come over two connections and need not
        // arrive in the same frame: a click is made up only when the window has still not seen
        // it a frame after the server counted it, or a slow frame would count one click twice.
        _unseen += _clicks?.TakeClicks() ?? 0;
        if (pressed) _unseen = Math.Max(_unseen - 1, -2);
        _unseenFrames = _unseen > 0 ? _unseenFrames + 1 : 0;
        if (pressed && lb.Contains(mouse))
        {
            _tracking = true;
            frame.pointerPressed = true;
        }
        else if (_unseenFrames >= 2 && !pressed && !down && !_tracking)
        {
            _unseen--;
            if (Raylib.IsCursorOnScreen() && lb.Contains(mouse))
            {
                // the whole click came and went between two frames
                frame.pointerPressed = frame.pointerReleased = true;
                frame.pointerHeld = false;
                return;
            }
        }
        if (_tracking && !down)
        {
            _tracking = false;
            frame.pointerReleased = true;
        }
        frame.pointerHeld = _tracking && down;
    }

    private void PollKeys(InputFrame frame)
    {
        bool typing = textFocused();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            frame.anyKeyDown = true;
            if (typing && ch >= 32) frame.text.Append(char.ConvertFromUtf32(ch));
        }
        // The queue of pressed keys, not the keys' state: a key pressed and released between two
        // frames (a quick tap, a scripted key) is in the queue though its state never changed.
        bool enter = false, escape = false, backspace = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            frame.anyKeyDown = true;
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enter = true; break;
                case KeyboardKey.Escape: escape = true; break;
                case KeyboardKey.Backspace: backspace = true; break;
            }
        }
        if (typing)
        {
            if (backspace || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.text.Append('\b');
            if (enter) frame.text.Append('\n');
            if (escape) frame.backPressed = true;
        }
        else if (escape || backspace)
        {
            frame.backPressed = true;
        }
    }
}
