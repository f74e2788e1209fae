using System.Numerics;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Autoplay;

/// <summary>
/// Picks shots the way a decent player does, from what the screen shows: where the chain balls
/// are and how fast they move, their colours (a hidden ball shows as hidden), the cannon and
/// its two balls. For every chain ball in reach it tries a few aim points, follows the shot to
/// the ball it would really touch, works out on which side the ball would go in, and values
/// the run that would make. It never looks at the random generator.
/// </summary>
public sealed class ShotPlanner
{
    static readonly float[] OFFSETS = [0f, -0.22f, 0.22f];
    const float FLIGHT_LEAD_FRAMES = 1f;
    const float PATH_START_CLEARANCE = 1.2f;

    readonly Dictionary<Sphere, Vector2> lastSeen = [];
    readonly List<Sphere> balls = [];
    // the last Observe's balls and positions: a ball found at the same index again (most of them,
    // most frames) needs no look-up, and the look-up table is only built when one is not
    Sphere[] seenBalls = new Sphere[64];
    Vector2[] seenAt = new Vector2[64];
    int seenCount;
    bool seenIndexed;
    // where each visible ball is and how fast it moves, by its index in `balls`: nothing moves
    // between Observe and the shots planned before the frame runs
    Vector2[] position = new Vector2[64], velocity = new Vector2[64];
    // (speed / shot speed)² of each: how far it can move off a shot's line while the shot flies to it
    float[] reach2 = new float[64];
    float frameTime = 1f / 60f;

    /// <summary>Chain balls the planner saw in the last <see cref="Observe"/>.</summary>
    public IReadOnlyList<Sphere> visible => balls;

    /// <summary>Looks at the chains once per frame, to know how fast each ball moves.</summary>
    public void Observe(float dt)
    {
        if (dt > 0) frameTime = dt;
        balls.Clear();
        if (MainController.instance is not { } main) return;
        foreach (var c in main.sphereControllers)
        {
            if (c is not { IsAlive: true }) continue;
            foreach (var s in c.spheres)
                if (ShotTracer.IsTarget(s)) balls.Add(s);
        }
        if (position.Length < balls.Count)
        {
            position = new Vector2[balls.Count * 2];
            velocity = new Vector2[balls.Count * 2];
            reach2 = new float[balls.Count * 2];
        }
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            var p = position[i] = Pos(b);
            bool known;
            Vector2 q;
            if (i < seenCount && seenBalls[i] == b) { known = true; q = seenAt[i]; }
            else known = LastSeen().TryGetValue(b, out q);
            velocity[i] = known ? (p - q) / frameTime : Vector2.Zero;
            reach2[i] = velocity[i].LengthSquared() / (Sphere.FLYING_SPEED * Sphere.FLYING_SPEED) * REACH_SPARE;
        }
        if (seenBalls.Length < balls.Count)
        {
            seenBalls = new Sphere[balls.Count * 2];
            seenAt = new Vector2[balls.Count * 2];
        }
        Array.Clear(seenBalls, balls.Count, Math.Max(seenCount - balls.Count, 0)); // let go of balls no longer seen
        balls.CopyTo(seenBalls);
        Array.Copy(position, seenAt, balls.Count);
        seenCount = balls.Count;
        seenIndexed = false;
    }

    // where each ball stood at the last Observe, by ball (the last entry wins, as it did when kept this way)
    Dictionary<Sphere, Vector2> LastSeen()
    {
        if (!seenIndexed)
        {
            lastSeen.Clear();
            for (int i = 0; i < seenCount; i++) lastSeen[seenBalls[i]] = seenAt[i];
            seenIndexed = true;
        }
        return lastSeen;
    }

    /// <summary>How fast each of <see cref="visible"/> moves, as the last <see cref="Observe"/> worked it out.</summary>
    internal ReadOnlySpan<Vector2> velocities => velocity.AsSpan(0, balls.Count);

    /// <summary>How far the front-most visible ball is from its hole along the path; null with none in sight.</summary>
    public float? FrontDistance()
    {
        float? best = null;
        foreach (var s in balls)
            if (s.controller != null && s.GetDistanceToEnd() is var d && (best == null || d < best)) best = d;
        return best;
    }

    /// <summary>The best shot for a ball of <paramref name="ball"/>'s kind from the shooter as it stands, or null when nothing is in reach.</summary>
    /// <param name="allowMiss">false once misses stopped helping: a chain that waits for its last balls only moves again when hit</param>
    public Shot? Best(BallShooter shooter, Sphere ball, bool allowMiss = true)
    {
        Shot? best = null;
        var pivot = shooter.pivot.position;
        var centre = new Vector2(pivot.X, pivot.Y);
        float muzzle = BallShooter.SLOT0_LOCAL.Y;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            var at = position[i];
            if (!PlayArea.Contains(at.X, at.Y) || NearPathStart(b, at)) continue;
            var tangent = Tangent(b);
            foreach (float off in OFFSETS)
            {
                var aim = at + tangent * off;
                Vector2 origin, dir;
                if (shooter.type == BallShooter.Type.Rotate)
                {
                    // lead the target by the flight time, twice to settle it
                    var lead = aim;
                    for (int k = 0; k < 2; k++)
                    {
                        float t = Vector2.Distance(centre, lead) / Sphere.FLYING_SPEED + FLIGHT_LEAD_FRAMES * frameTime;
                        lead = aim + velocity[i] * t;
                    }
                    if (ShotGeometry.Direction(centre, lead) is not { } d) continue;
                    dir = d;
                    origin = centre + d * muzzle;
                }
                else
                {
                    float t = MathF.Max(0, at.Y - centre.Y) / Sphere.FLYING_SPEED + FLIGHT_LEAD_FRAMES * frameTime;
                    var lead = aim + velocity[i] * t;
                    dir = Vector2.UnitY;
                    origin = new Vector2(lead.X, centre.Y + muzzle);
                    if (MathF.Abs(origin.X) > PlayArea.VIEW_HALF_WIDTH) continue;
                }
                if (Evaluate(ball, origin, dir, out var shot) && (best == null || shot.score > best.Value.score))
                    best = shot with { touch = Touch(shooter, centre, origin, dir, aim) };
            }
        }
        if (allowMiss && best is not { score: >= MISS_SCORE } && Miss(shooter, centre, muzzle) is { } miss)
            best = miss;
        return best;
    }

    /// <summary>A ball that would only clutter the chains is worth firing past them (the next ball comes up).</summary>
    public const float MISS_SCORE = 10f;
    static readonly float[] MISS_TURNS = [180f, 150f, 210f, 120f, 240f, 90f, 270f, 60f, 300f, 30f, 330f, 0f];

    Shot? Miss(BallShooter shooter, Vector2 centre, float muzzle)
    {
        if (shooter.type == BallShooter.Type.Rotate)
        {
            foreach (float turn in MISS_TURNS)
            {
                float a = (90f + turn) * (MathF.PI / 180f);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                if (Clear(centre + dir * muzzle, dir))
                    return new Shot(Touch(shooter, centre, centre + dir * muzzle, dir, centre + dir * 3f), null, false, 0, MISS_SCORE);
            }
            return null;
        }
        for (float x = -PlayArea.MAX_X; x <= PlayArea.MAX_X; x += 0.3f)
        {
            var origin = new Vector2(x, centre.Y + muzzle);
            if (Clear(origin, Vector2.UnitY))
                return new Shot(new Vector2(x, 0f), null, false, 0, MISS_SCORE);
        }
        return null;
    }

    // nothing on the way out of the view, with a ball's width to spare
    bool Clear(Vector2 origin, Vector2 dir)
    {
        for (int i = 0; i < balls.Count; i++)
            if (ShotGeometry.HitDistance(origin, dir, position[i], ShotGeometry.CONTACT_DISTANCE + Sphere.RADIUS) != null) return false;
        return true;
    }

    // a little over the square of the move, for the rounding of speeds and distances
    const float REACH_SPARE = 1.01f;

    bool Evaluate(Sphere ball, Vector2 origin, Vector2 dir, out Shot shot)
    {
        shot = default;
        Sphere? hit = null;
        float hitAt = float.MaxValue;
        Vector2 hitPos = default;
        for (int i = 0; i < balls.Count; i++)
        {
            var p = position[i];
            if (ShotGeometry.CannotHit(origin, dir, p, reach2[i])) continue;
            float t0 = Vector2.Distance(origin, p) / Sphere.FLYING_SPEED;
            var q = p + velocity[i] * t0;
            if (ShotGeometry.HitDistance(origin, dir, q) is { } t && t < hitAt)
            {
                hitAt = t;
                hit = balls[i];
                hitPos = q;
            }
        }
        if (hit == null) return false;
        var contact = origin + dir * hitAt;
        bool front = ChooseFront(hit, hitPos, contact, dir);
        int run;
        float score;
        switch (ball.type)
        {
            case Sphere.Type.Bomb:
            case Sphere.Type.Color:
                // blast or recolour as close to the hole as possible
                run = 5;
                score = 200 + 100 * Danger(hit);
                break;
            case Sphere.Type.MultiColor:
                {
                    var (ahead, behind) = Neighbours(hit, front);
                    run = 1 + RunOf(ahead, ahead?.type, towardsHole: true) + RunOf(behind, behind?.type, towardsHole: false);
                    score = run >= 3 ? 100 + 10 * run + 60 * Danger(hit) : 5;
                    break;
                }
            default:
                {
                    var (ahead, behind) = Neighbours(hit, front);
                    run = 1 + RunOf(ahead, ball.type, true) + RunOf(behind, ball.type, false);
                    // a ball that goes in pushes everything ahead of it on: near the hole only a match pays
                    if (run >= 3) score = 100 + 10 * run + 30 * Reaction(ahead, behind, ball.type) + 60 * Danger(hit);
                    else if (run == 2) score = 30 - 25 * Danger(hit);
                    else score = 5 - 5 * Danger(hit);
                    break;
                }
        }
        shot = new Shot(default, hit, front, run, score);
        return true;
    }

    // the insertion side rule of the chain: clearly nearer place first, then clearly better aimed
    static bool ChooseFront(Sphere s, Vector2 at, Vector2 q, Vector2 dir)
    {
        var u = Forward(s);
        var p1 = at + u * ShotGeometry.CONTACT_DISTANCE;
        var p2 = at - u * ShotGeometry.CONTACT_DISTANCE;
        float d1 = Vector2.DistanceSquared(q, p1), d2 = Vector2.DistanceSquared(q, p2);
        float a1 = Angle(dir, p1 - q), a2 = Angle(dir, p2 - q);
        if (d1 < d2) return d1 <= d2 / 1.5f || !(a2 < a1 / 1.5f);
        return !(d2 <= d1 / 1.5f) && a1 < a2 / 1.5f;
    }

    static float Angle(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }

    static (Sphere? ahead, Sphere? behind) Neighbours(Sphere hit, bool front) =>
        front ? (Live(hit.leader), hit) : (hit, Live(hit.follower));

    // balls of one colour starting at b, following the links in one direction (never across a gap)
    static int RunOf(Sphere? b, Sphere.Type? colour, bool towardsHole)
    {
        if (colour is not { } c || !Sphere.IsColorType(c) && c != Sphere.Type.Black) return 0;
        int n = 0;
        for (var x = b; x != null && x.type == c && n < 64; x = Live(towardsHole ? x.leader : x.follower)) n++;
        return n;
    }

    // after the run goes, do the balls either side of the gap share a colour (a chain reaction)?
    static int Reaction(Sphere? ahead, Sphere? behind, Sphere.Type colour)
    {
        var a = ahead;
        for (int n = 0; a != null && a.type == colour && n < 64; n++) a = Live(a.leader);
        var b = behind;
        for (int n = 0; b != null && b.type == colour && n < 64; n++) b = Live(b.follower);
        return a != null && b != null && a.type == b.type && Sphere.IsColorType(a.type) ? 1 : 0;
    }

    /// <summary>Distance to the hole along the path under which a ball counts as in danger.</summary>
    public const float DANGER_DISTANCE = 10f;

    // 1 at the hole, 0 from DANGER_DISTANCE away
    static float Danger(Sphere s) =>
        s.controller == null ? 0 : Math.Clamp(1f - s.GetDistanceToEnd() / DANGER_DISTANCE, 0f, 1f);

    // unit vector along the chain towards the hole, from what can be seen of it
    static Vector2 Forward(Sphere s)
    {
        var p = Pos(s);
        if (Live(s.leader) is { } l && ShotGeometry.Direction(p, Pos(l)) is { } a) return a;
        if (Live(s.follower) is { } f && ShotGeometry.Direction(Pos(f), p) is { } b) return b;
        return Vector2.UnitY;
    }

    Vector2 Tangent(Sphere s) => Forward(s);

    // a point to press that gives this shot: on the aim line, in the play field, off the cannon and the interface
    static Vector2 Touch(BallShooter shooter, Vector2 centre, Vector2 origin, Vector2 dir, Vector2 aim)
    {
        if (shooter.type != BallShooter.Type.Rotate)
            return new Vector2(origin.X, Math.Clamp(aim.Y, PlayArea.UP_CANNON_MAX_Y + 0.5f, PlayArea.MAX_Y - 0.5f));
        float far = Vector2.Distance(centre, aim);
        float edge = ShotGeometry.DistanceToEdge(centre, dir, PlayArea.MIN_X, PlayArea.MAX_X, PlayArea.MIN_Y, PlayArea.MAX_Y);
        float k = MathF.Max(BallShooter.CANNON_TOUCH_RADIUS + 0.4f, MathF.Min(far, edge - 0.1f));
        return centre + dir * k;
    }

    // a ball still coming out of the path start has no room behind it to take a shot
    static bool NearPathStart(Sphere s, Vector2 at)
    {
        if (s.controller is not { } c || c.waypoints.Count == 0) return false;
        var w = c.waypoints[0];
        return Vector2.Distance(at, new Vector2(w.X, w.Y)) < PATH_START_CLEARANCE;
    }

    static Sphere? Live(Sphere? s) => s is { IsAlive: true } ? s : null;

    static Vector2 Pos(Sphere s)
    {
        var p = s.transform.position;
        return new Vector2(p.X, p.Y);
    }
}
