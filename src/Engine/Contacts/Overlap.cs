/*
 * Picks a test by the kinds of the two shapes and answers only whether they overlap, with no depth
 * or contact point. Shapes that exactly touch count as overlapping in all three tests.
 */
using System.Numerics;

namespace VornBlast.Engine;

/// <summary>Narrow-phase tests between circles and oriented boxes.</summary>
internal static class Overlap
{
    public static bool Test(in Shape a, in Shape b)
    {
        if (a.isCircle && b.isCircle)
        {
            // Squared values avoid a square root: radii 1 and 2 at distance 3 give 9 <= 9, a hit.
            float r = a.radius + b.radius;
            return Vector2.DistanceSquared(a.center, b.center) <= r * r;
        }
        if (a.isCircle) return CircleBox(a, b);
        if (b.isCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    static bool CircleBox(in Shape c, in Shape box)
    {
        var d = c.center - box.center;
        // Clamping the offset along the box's own axes gives its nearest point; a circle centre
        // inside stays unclamped, so the distance is about zero.
        float lx = Math.Clamp(Vector2.Dot(d, box.axisX), -box.half.X, box.half.X);
        float ly = Math.Clamp(Vector2.Dot(d, box.axisY), -box.half.Y, box.half.Y);
        var closest = box.center + box.axisX * lx + box.axisY * ly;
        return Vector2.DistanceSquared(closest, c.center) <= c.radius * c.radius;
    }

    // separating axis test over the four box axes
    static bool BoxBox(in Shape a, in Shape b)
    {
        var d = b.center - a.center;
        return !Separated(a.axisX, a, b, d) && !Separated(a.axisY, a, b, d)
            && !Separated(b.axisX, a, b, d) && !Separated(b.axisY, a, b, d);
    }

    /// <summary>
    /// Compares the centre distance along the axis with both boxes' projected half sizes; one axis
    /// with a gap proves them apart.
    /// </summary>
    static bool Separated(Vector2 axis, in Shape a, in Shape b, Vector2 d)
    {
        float ra = a.half.X * Math.Abs(Vector2.Dot(a.axisX, axis)) + a.half.Y * Math.Abs(Vector2.Dot(a.axisY, axis));
        float rb = b.half.X * Math.Abs(Vector2.Dot(b.axisX, axis)) + b.half.Y * Math.Abs(Vector2.Dot(b.axisY, axis));
        return Math.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
