/*
 * Builds its world-space box afresh per call, for the contact pass and Overlaps.
 */
using System.Numerics;

namespace VornBlast.Engine;

/// <summary>A rectangular trigger, scaled and rotated with its object.</summary>
public sealed class BoxTrigger : Collider
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override Shape Shape()
    {
        var c = transform.TransformPoint(new Vector3(offset, 0), out var s);
        // Abs keeps half extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
        var half = new Vector2(Math.Abs(size.X * s.X), Math.Abs(size.Y * s.Y)) / 2f;
        return Engine.Shape.Box(new Vector2(c.X, c.Y), half, transform.rotationZ);
    }
}
