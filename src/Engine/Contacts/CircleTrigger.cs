namespace VornBlast.Engine;

/// <summary>A circular trigger; the radius scales with the larger of the object's x/y scale.</summary>
public sealed class CircleTrigger : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override Shape Shape()
    {
        var s = transform.lossyScale;
        return Engine.Shape.Circle(center, radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y)));
    }
}
