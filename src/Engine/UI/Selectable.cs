using System.Numerics;

namespace VornBlast.Engine.UI;

/// <summary>
/// Base of widgets that take the pointer. The press goes to the nearest selectable above
/// the top-most ray-cast graphic under the pointer; a non-interactable one still blocks.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable { get; set; } = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    /// <summary>Interactable, enabled, active and not locked by a CanvasGroup above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    internal virtual void PointerDown(Vector2 screen) { }
    internal virtual void Drag(Vector2 screen) { }
    internal virtual void Click() { }
    /// <summary>True for widgets that own a drag (a slider), so an enclosing scroll view does not take it.</summary>
    internal virtual bool OwnsDrag => false;
}
