using System.Numerics;

namespace VornBlast.Engine;

/// <summary>A circular trigger; the radius scales with the larger of the object's x/y scale.</summary>
public sealed class CircleTrigger : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override Shape Shape()
    {
        var c = transform.TransformPoint(new Vector3(offset, 0), out var s);
        return Engine.Shape.Circle(new Vector2(c.X, c.Y), radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y)));
    }
}
