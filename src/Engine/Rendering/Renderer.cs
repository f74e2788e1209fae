namespace VornBlast.Engine;

/// <summary>
/// World drawing data the desktop renders. Only enabled renderers of active objects are
/// in the draw list; <see cref="visible"/> hides one without taking it out.
/// </summary>
public abstract class Renderer : Component
{
    public Color color { get; set; } = Color.white;
    public int sortingOrder { get; set; }
    public bool visible { get; set; } = true;

    internal float sortZ;
    internal bool listed, inList;

    internal override void OnEffectiveChanged(bool on)
    {
        if (on) Host.Rendering.Add(this);
        else Host.Rendering.Remove(this);
    }
}
