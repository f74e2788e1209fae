namespace VornBlast.Engine.UI;

/// <summary>Base of drawn interface elements; the top-most ray-cast target under the pointer takes it.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    /// <summary>Alpha after every CanvasGroup above, as of the last interface walk.</summary>
    public float effectiveAlpha { get; internal set; } = 1f;
    /// <summary>Clip rectangle of the enclosing scroll views, if any, as of the last walk.</summary>
    public Rect? clipRect { get; internal set; }
    internal bool blocksRaycasts = true;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}
