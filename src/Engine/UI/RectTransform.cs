using System.Numerics;

namespace VornBlast.Engine.UI;

/// <summary>
/// Interface layout of an object inside its parent's rectangle: anchors (fractions of the
/// parent), pivot, size delta and anchored position in reference pixels. The object's
/// <see cref="Transform.localScale"/> scales the rectangle about its pivot (pop-in tweens).
/// </summary>
public sealed class RectTransform : Component
{
    public static readonly Rect Screen = new(0, 0, Camera.ReferenceResolution.X, Camera.ReferenceResolution.Y);

    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 sizeDelta { get; set; } = new(100, 100);
    public Vector2 anchoredPosition { get; set; }

    /// <summary>Rectangle computed by the last interface walk (draw list or ray-cast).</summary>
    public Rect worldRect { get; private set; }
    internal Vector2 worldScale = Vector2.One;

    /// <summary>Anchors to the parent's corners with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>The rectangle on the reference screen, computed now from the parents up.</summary>
    public Rect GetWorldRect()
    {
        var parentRt = ParentRect();
        if (parentRt == null) Compute(Screen, Vector2.One, root: true);
        else Compute(parentRt.GetWorldRect(), parentRt.worldScale, root: false);
        return worldRect;
    }

    RectTransform? ParentRect()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectTransform>() is { } rt) return rt;
        return null;
    }

    /// <summary>Lays this rectangle out in <paramref name="parent"/>; a root canvas covers the screen.</summary>
    internal void Compute(Rect parent, Vector2 parentScale, bool root)
    {
        if (root && gameObject.GetComponent<Canvas>() != null)
        {
            worldRect = Screen;
            worldScale = Vector2.One;
            return;
        }
        var refMin = parent.min + parent.size * anchorMin;
        var refMax = parent.min + parent.size * anchorMax;
        var own = transform.localScale;
        var scale = new Vector2(own.X, own.Y);
        var size = (refMax - refMin + sizeDelta * parentScale) * scale;
        var pivotPos = refMin + (refMax - refMin) * pivot + anchoredPosition * parentScale;
        var min = pivotPos - size * pivot;
        worldRect = new Rect(min.X, min.Y, size.X, size.Y);
        worldScale = parentScale * scale;
    }
}
