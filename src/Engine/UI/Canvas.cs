namespace VornBlast.Engine.UI;

/// <summary>
/// Root of an interface tree covering the 720×1280 reference screen. Root canvases draw
/// and take the pointer in <see cref="sortingOrder"/> (higher on top), then creation order;
/// a canvas inside another is part of its parent's tree.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder { get; set; }

    internal bool listed, inList;

    internal override void OnAttached()
    {
        var rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        rt.anchorMin = new(0, 0);
        rt.anchorMax = new(1, 1);
        rt.sizeDelta = default;
    }

    internal override void OnEffectiveChanged(bool on)
    {
        if (on) Host.UI.AddCanvas(this);
        else Host.UI.RemoveCanvas(this);
    }
}
