using VornBlast.Engine;

namespace VornBlast.Desktop.Host;

/// <summary>
/// Presses named buttons one after another, each once it is on screen, pressable and not
/// covered, and the previous press has settled (--press, for screenshots of screens behind a button or two).
/// It borrows the bot's finger for the two frames of each tap.
/// </summary>
internal sealed class ScriptedPresses(IReadOnlyList<string> names, BotPointer finger)
{
    /// <summary>Seconds between two presses, so dialogs finish opening.</summary>
    public const double SETTLE = 1.0;

    private int _next;
    private bool _down;
    private double _lastAt = double.NegativeInfinity;

    public bool Done => _next >= names.Count && !_down;

    /// <summary>Call before each frame; true while it holds the finger.</summary>
    public bool Step(GameHost host, double now)
    {
        if (_down)
        {
            finger.PointerUp(finger.Position);
            _down = false;
            _next++;
            _lastAt = now;
            return true;
        }
        if (_next >= names.Count || now - _lastAt < SETTLE) return false;
        if (host.UI.FindButton(names[_next]) is not { } button || !button.IsInteractable() || !button.gameObject.activeInHierarchy) return false;
        // a button under a fading cover, a toast or a dialog opening over it would not get the press
        var at = button.rectTransform.GetWorldRect().center;
        if (host.UI.Raycast(at)?.GetComponentInParent<VornBlast.Engine.UI.Button>() != button) return false;
        finger.PointerDown(at);
        Log.Debug("scripted press: " + names[_next]);
        _down = true;
        return true;
    }
}
