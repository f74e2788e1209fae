using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Autoplay;

/// <summary>The planner passes over balls a shot surely misses before working out where each
/// will be: it must never pass over one the exact test would hit once the ball has moved.</summary>
public class ShotFilterTests
{
    // the planner's own step: where the ball will be when the shot gets there, then the exact test
    static bool Hits(Vector2 origin, Vector2 dir, Vector2 at, Vector2 velocity)
    {
        float t0 = Vector2.Distance(origin, at) / Sphere.FLYING_SPEED;
        return ShotGeometry.HitDistance(origin, dir, at + velocity * t0) != null;
    }

    static float Reach2(Vector2 velocity) => velocity.LengthSquared() / (Sphere.FLYING_SPEED * Sphere.FLYING_SPEED) * 1.01f;

    public static TheoryData<string, Vector2, Vector2, bool> Cases => new()
    {
        // a ball off the line, standing: passed over
        { "far to the side", new(3f, 5f), Vector2.Zero, true },
        // just outside two radii: the exact test misses it, but it is too close to pass over
        { "grazing", new(ShotGeometry.CONTACT_DISTANCE + 0.01f, 5f), Vector2.Zero, false },
        // off the line now, rolling onto it while the shot flies: must be kept
        { "rolling into the line", new(0.9f, 6f), new(-2.5f, 0f), false },
        // rolling, but too slowly to reach the line in the flight time: passed over
        { "rolling, far off the line", new(2.5f, 6f), new(0.5f, 0f), true },
        // near enough for its speed to bring it in, whichever way it rolls: kept
        { "rolling, near the line", new(1.5f, 6f), new(2.5f, 0f), false },
        { "behind, far to the side", new(-4f, -3f), Vector2.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ball_is_passed_over_only_when_the_shot_surely_misses_it(string what, Vector2 at, Vector2 velocity, bool passedOver)
    {
        var origin = new Vector2(0, -2f);
        var dir = Vector2.UnitY;
        bool skip = ShotGeometry.CannotHit(origin, dir, at, Reach2(velocity));
        Assert.True(passedOver == skip, what);
        if (skip) Assert.False(Hits(origin, dir, at, velocity), what);
    }

    [Fact]
    public void Over_many_shots_and_moving_balls_no_ball_that_would_be_hit_is_passed_over()
    {
        var rng = new Rng(17);
        int passed = 0;
        for (int n = 0; n < 200_000; n++)
        {
            float a = rng.Range(0f, 2 * MathF.PI);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var origin = new Vector2(rng.Range(-4f, 4f), rng.Range(-7f, 7f));
            // balls near the line, where rounding matters most
            var along = rng.Range(-3f, 16f);
            var side = rng.Range(-1.5f, 1.5f);
            var at = origin + dir * along + new Vector2(-dir.Y, dir.X) * side;
            var velocity = new Vector2(rng.Range(-4f, 4f), rng.Range(-4f, 4f)) * (n % 3 == 0 ? 0 : 1);
            if (!ShotGeometry.CannotHit(origin, dir, at, Reach2(velocity))) continue;
            passed++;
            Assert.False(Hits(origin, dir, at, velocity), $"shot {n}: {origin} {dir} ball {at} moving {velocity}");
        }
        Assert.True(passed > 50_000, "the filter should pass over most balls off the line");
    }
}
