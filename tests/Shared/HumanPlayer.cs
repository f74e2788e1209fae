using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Tests.Shared;

/// <summary>
/// Plays a level the way a person does, not the way the bot does: about one shot a second at a
/// chain ball picked by eye (mostly one of the colour in the cannon), aimed with an error, the button held for a few frames, and frames
/// of the lengths a real display loop gives (mostly 60 fps, some slow ones, a stall now and then).
/// </summary>
public sealed class HumanPlayer(HeadlessHost host, int seed, float aimError = 0.35f, double secondsPerShot = 1.0, double colourSense = 0.8)
{
    readonly Random rng = new(seed);
    double nextShot = 1.2;
    int holding = -1;
    Vector2 at;

    /// <summary>Shots pressed so far.</summary>
    public int shots { get; private set; }
    /// <summary>While false the player only watches (stopped firing).</summary>
    public bool firing { get; set; } = true;

    /// <summary>One frame: the player's hand, then the host stepped with a display's frame length.</summary>
    public float Step()
    {
        if (holding > 0 && --holding == 0) host.PointerUp(at);
        else if (holding <= 0 && firing && host.Time.unscaledTimeAsDouble >= nextShot && Aim() is { } target)
        {
            at = target;
            host.PointerDown(at);
            holding = 3 + rng.Next(7);     // 50–150 ms on the button
            shots++;
            nextShot = host.Time.unscaledTimeAsDouble + secondsPerShot * (0.6 + 0.8 * rng.NextDouble());
        }
        float dt = FrameLength();
        host.Step(dt);
        return dt;
    }

    float FrameLength()
    {
        double r = rng.NextDouble();
        if (r < 0.01) return 0.05f + (float)rng.NextDouble() * 0.05f;    // a stall
        if (r < 0.06) return 1f / 30;                                     // a missed refresh
        return (1f / 60) * (0.92f + 0.16f * (float)rng.NextDouble());     // vsync with jitter
    }

    Vector2? Aim()
    {
        if (MainController.instance is not { status: MainController.Status.Playing } main) return null;
        var loaded = BallShooter.instance?.slots[0].sphere?.type;
        bool matching = rng.NextDouble() < colourSense;
        var balls = new List<Vector3>();
        foreach (var c in main.sphereControllers)
            foreach (var s in c.spheres)
                if (s.IsAlive && MathF.Abs(s.transform.position.X) < 4.5f && MathF.Abs(s.transform.position.Y) < 7.5f
                    && (!matching || s.type == loaded))
                    balls.Add(s.transform.position);
        if (balls.Count == 0 && matching)
            foreach (var c in main.sphereControllers)
                foreach (var s in c.spheres)
                    if (s.IsAlive && MathF.Abs(s.transform.position.X) < 4.5f && MathF.Abs(s.transform.position.Y) < 7.5f) balls.Add(s.transform.position);
        if (balls.Count == 0) return null;
        var b = balls[rng.Next(balls.Count)];
        var world = new Vector3(b.X + aimError * (float)(2 * rng.NextDouble() - 1), b.Y + aimError * (float)(2 * rng.NextDouble() - 1), 0);
        var screen = host.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
