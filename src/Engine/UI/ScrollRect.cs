using System.Numerics;

namespace VornBlast.Engine.UI;

/// <summary>
/// A scroll view: its own rectangle is the viewport, <see cref="content"/> (anchored to the
/// viewport's top-left) moves inside it. Dragging past a few pixels takes the press from any
/// button below, as on a phone; the wheel scrolls the view under the pointer.
/// Normalized positions follow the usual convention: vertical 1 is the top, horizontal 0 the left.
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content { get; set; }
    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }
    /// <summary>Pixels per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    UIEvent<Vector2> _onValueChanged = new();
    public UIEvent<Vector2> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value)); }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>How far the content can move on each axis, in pixels.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var view = rectTransform.GetWorldRect();
            var c = content.GetWorldRect();
            return new Vector2(Math.Max(0, c.width - view.width), Math.Max(0, c.height - view.height));
        }
    }

    public float verticalNormalizedPosition
    {
        get { var r = ScrollRange.Y; return r <= 0 || content == null ? 1f : 1f - content.anchoredPosition.Y / r; }
        set => SetOffset(null, (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange.Y);
    }

    public float horizontalNormalizedPosition
    {
        get { var r = ScrollRange.X; return r <= 0 || content == null ? 0f : -content.anchoredPosition.X / r; }
        set => SetOffset(-Math.Clamp(value, 0f, 1f) * ScrollRange.X, null);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    /// <summary>Moves the content by a pointer delta (screen pixels), clamped to the range.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        SetOffset(horizontal ? p.X + delta.X : null, vertical ? p.Y + delta.Y : null);
    }

    internal void Wheel(float steps) => ScrollBy(vertical || !horizontal ? new Vector2(0, -steps * scrollSensitivity) : new Vector2(steps * scrollSensitivity, 0));

    void SetOffset(float? x, float? y)
    {
        if (content == null) return;
        var range = ScrollRange;
        var p = content.anchoredPosition;
        var next = new Vector2(
            x is { } nx ? Math.Clamp(nx, -range.X, 0) : p.X,
            y is { } ny ? Math.Clamp(ny, 0, range.Y) : p.Y);
        if (next == p) return;
        content.anchoredPosition = next;
        onValueChanged.Invoke(normalizedPosition);
    }
}
