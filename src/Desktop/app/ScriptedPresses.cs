using VornBlast.Engine;

namespace VornBlast.Desktop;

/// <summary>
/// --press: clicks the named buttons in turn, each once it has been on screen and pressable
/// for <see cref="SETTLE"/> seconds and at least <see cref="GAP"/> seconds after the one
/// before, so a screenshot can show a panel, a spin or an ad without a person at the mouse.
/// </summary>
internal sealed class ScriptedPresses(IReadOnlyList<string> names)
{
    public const double GAP = 1.5, SETTLE = 1.0;

    private int _next;
    private double _last, _seen = -1;

    public void Step(GameHost host, double elapsed)
    {
        if (_next >= names.Count) return;
        if (host.UI.FindButton(names[_next]) is not { } button || !button.gameObject.activeInHierarchy || !button.IsInteractable())
        {
            _seen = -1;
            return;
        }
        if (_seen < 0) _seen = elapsed;
        if (elapsed - _seen < SETTLE || elapsed - _last < GAP) return;
        Log.Info("--press " + names[_next]);
        button.onClick.Invoke();
        _next++;
        _last = elapsed;
        _seen = -1;
    }
}
