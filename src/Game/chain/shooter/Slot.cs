using VornBlast.Engine;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>One place of the shooter: the anchor a ball sits at and the ball held there, if any.</summary>
public sealed class Slot
{
    public Slot(Transform transform) => this.transform = transform;

    public Transform transform { get; set; }
    public Sphere? sphere { get; set; }
}
