/*
 * Describes collision shapes as immutable values in world space. The two factories fill in what
 * each kind needs, and Bounds turns either kind into an axis-aligned box that encloses it.
 */
using System.Numerics;

namespace VornBlast.Engine;

internal readonly struct Aabb(float minX, float minY, float maxX, float maxY)
{
    public readonly float minX = minX, minY = minY, maxX = maxX, maxY = maxY;
}

/// <summary>A world-space circle or oriented box.</summary>
internal readonly struct Shape
{
    public readonly bool isCircle;
    public readonly Vector2 center, half, axisX, axisY;
    public readonly float radius;

    Shape(bool isCircle, Vector2 center, float radius, Vector2 half, Vector2 axisX, Vector2 axisY)
    {
        this.isCircle = isCircle;
        this.center = center;
        this.radius = radius;
        this.half = half;
        this.axisX = axisX;
        this.axisY = axisY;
    }

    public static Shape Circle(Vector2 c, float r) => new(true, c, r, default, Vector2.UnitX, Vector2.UnitY);

    /// <summary>
    /// Positive degrees turn axisX from +X towards +Y. Both axes come out unit length and
    /// perpendicular, which the projections in Overlap and Bounds rely on.
    /// </summary>
    public static Shape Box(Vector2 c, Vector2 half, float degrees)
    {
        float r = degrees * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new(false, c, 0, half, new Vector2(cos, sin), new Vector2(-sin, cos));
    }

    public Aabb Bounds()
    {
        if (isCircle) return new Aabb(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
        // Adds up how far each rotated half side reaches along world X: half (2, 1) at 90 degrees
        // gives ex near 1 and ey near 2.
        float ex = Math.Abs(axisX.X) * half.X + Math.Abs(axisY.X) * half.Y;
        float ey = Math.Abs(axisX.Y) * half.X + Math.Abs(axisY.Y) * half.Y;
        return new Aabb(center.X - ex, center.Y - ey, center.X + ex, center.Y + ey);
    }
}
