using System.Numerics;

namespace VornBlast.Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>. A click opens the list (rows as tall as the
/// dropdown, stacked below it); the next press picks the row under it or closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    int selected;

    public List<string> options { get; } = [];
    UIEvent<int> _onValueChanged = new();
    public UIEvent<int> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value)); }
    public bool expanded { get; private set; }

    public int value
    {
        get => selected;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == selected) return;
            selected = v;
            onValueChanged.Invoke(v);
        }
    }

    public string captionText => selected < options.Count ? options[selected] : "";

    public void SetValueWithoutNotify(int v) => selected = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    /// <summary>Screen rectangle of option row <paramref name="index"/> while expanded.</summary>
    public Rect GetOptionRect(int index)
    {
        var r = rectTransform.worldRect;
        return new Rect(r.x, r.y - (index + 1) * r.height, r.width, r.height);
    }

    public void Show() { if (options.Count > 0) { expanded = true; Host.UI.openDropdown = this; } }

    public void Hide()
    {
        expanded = false;
        if (Host.UI.openDropdown == this) Host.UI.openDropdown = null;
    }

    internal override void Click()
    {
        if (expanded) Hide();
        else Show();
    }

    /// <summary>Handles a press while open; true when the press was a row (and is used up).</summary>
    internal bool PressWhileOpen(Vector2 screen)
    {
        for (int i = 0; i < options.Count; i++)
        {
            if (!GetOptionRect(i).Contains(screen)) continue;
            Hide();
            value = i;
            return true;
        }
        Hide();
        return rectTransform.worldRect.Contains(screen); // a press on the caption just closes it
    }

    public override void OnDisable() => Hide();
}
