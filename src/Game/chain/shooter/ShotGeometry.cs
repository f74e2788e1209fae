using System.Numerics;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// Where a fired ball first meets a chain: the ball flies in a straight line and touches a
/// chain ball when their centres come within two radii. Used by the aim guide and the
/// autoplayer; it decides nothing in play (the trigger contacts do).
/// </summary>
public static class ShotGeometry
{
    public const float CONTACT_DISTANCE = 2 * Sphere.RADIUS;

    /// <summary>
    /// Distance along the unit <paramref name="direction"/> from <paramref name="origin"/> at which a ball
    /// first touches a ball centred at <paramref name="centre"/>, or null when it passes by or the
    /// ball is behind the origin.
    /// </summary>
    public static float? HitDistance(Vector2 origin, Vector2 direction, Vector2 centre, float contact = CONTACT_DISTANCE)
    {
        var m = centre - origin;
        float along = Vector2.Dot(m, direction);
        float closest2 = m.LengthSquared() - along * along;
        float r2 = contact * contact;
        if (closest2 > r2) return null;
        float t = along - MathF.Sqrt(r2 - closest2);
        if (t < 0)
        {
            // already touching at the origin counts as a hit right there; behind us does not
            return m.LengthSquared() <= r2 ? 0f : null;
        }
        return t;
    }

    /// <summary>Room left for rounding in <see cref="CannotHit"/>: far more than the few ulps
    /// <see cref="HitDistance"/>'s sums lose on a play field, far less than a ball.</summary>
    const float SURE_MISS_MARGIN = 0.05f;

    /// <summary>
    /// True only when a ball now at <paramref name="centre"/> is surely missed by a shot along the
    /// unit <paramref name="direction"/> from <paramref name="origin"/> even after it has moved
    /// <c>sqrt(reach2) · |centre − origin|</c> (a speed over the shot's, times the flight's length):
    /// it lies farther off the line than two radii, that move and a margin. No square root, so a
    /// planner can pass over most balls before working out where each will be.
    /// </summary>
    public static bool CannotHit(Vector2 origin, Vector2 direction, Vector2 centre, float reach2)
    {
        var m = centre - origin;
        float off = MathF.Abs(m.X * direction.Y - m.Y * direction.X) - (CONTACT_DISTANCE + SURE_MISS_MARGIN);
        return off > 0 && off * off > reach2 * m.LengthSquared();
    }

    /// <summary>Distance from <paramref name="origin"/> along <paramref name="direction"/> to the edge of the rectangle it starts in (0 when outside).</summary>
    public static float DistanceToEdge(Vector2 origin, Vector2 direction, float minX, float maxX, float minY, float maxY)
    {
        float best = float.MaxValue;
        if (direction.X > 1e-6f) best = MathF.Min(best, (maxX - origin.X) / direction.X);
        else if (direction.X < -1e-6f) best = MathF.Min(best, (minX - origin.X) / direction.X);
        if (direction.Y > 1e-6f) best = MathF.Min(best, (maxY - origin.Y) / direction.Y);
        else if (direction.Y < -1e-6f) best = MathF.Min(best, (minY - origin.Y) / direction.Y);
        return best == float.MaxValue ? 0f : MathF.Max(0f, best);
    }

    /// <summary>Unit direction from <paramref name="from"/> to <paramref name="to"/>, or null when they (nearly) coincide.</summary>
    public static Vector2? Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 1e-4f ? null : d / len;
    }

    /// <summary>The z rotation in degrees that carries world up onto <paramref name="direction"/>.</summary>
    public static float RotationFromUp(Vector2 direction) =>
        MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
}
