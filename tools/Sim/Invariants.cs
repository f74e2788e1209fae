using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Sim;

/// <summary>
/// What must hold after every frame of play, whatever the player does:
/// the play state comes back to Normal once nothing moves (no flight, join or backward effect
/// left held without motion); a fired ball's join ends; the colour census matches the colours on the
/// paths; every link joins neighbours of the path's list; no removed ball is still on a path.
/// </summary>
public sealed class Invariants
{
    /// <summary>Longest stillness with an activity still held (a reversal waits 0.3 s, a backward run lasts 1.3 s).</summary>
    public const float QUIET_LIMIT = 2.0f;

    /// <summary>Longest join: the room opens at 3.5 units per second, so a join takes a fraction of a second.</summary>
    public const float JOIN_LIMIT = 3.0f;

    // balls of each colour on the paths, and the colours in the order first met (for the message)
    readonly int[] counted = new int[(int)Sphere.Type.Sphere5 + 1];
    readonly List<Sphere.Type> colours = [];
    readonly HashSet<Sphere.Type> listed = [];
    readonly Dictionary<Sphere, float> joiningSince = [];
    readonly List<Sphere> joinDone = [];
    float quietFor;

    /// <summary>The first broken rule after this frame, or null.</summary>
    public string? Check(float dt)
    {
        now += dt;
        if (MainController.instance is not { } main) return null;
        joinDone.Clear();
        foreach (var j in joiningSince.Keys) if (j.status != Sphere.Status.Joining) joinDone.Add(j);
        foreach (var j in joinDone) joiningSince.Remove(j);
        bool moving = IsFlying();
        Array.Clear(counted);
        colours.Clear();
        foreach (var c in main.sphereControllers)
        {
            if (c == null) continue;
            var list = c.spheres;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!s.IsAlive || s.status == Sphere.Status.Destroyed)
                    return $"path {c.index}: removed ball at list index {i} ({s.type}) is still on the path";
                if (s.leader is { } l && (i == 0 || list[i - 1] != l))
                    return $"path {c.index}: ball {i} ({s.type}) is linked behind a ball that is not directly ahead of it in the list";
                if (s.follower is { } f && (i + 1 >= list.Count || list[i + 1] != f))
                    return $"path {c.index}: ball {i} ({s.type}) is linked ahead of a ball that is not directly behind it in the list";
                if (s.status == Sphere.Status.Joining)
                {
                    moving = true;
                    float since = joiningSince.TryGetValue(s, out var t0) ? t0 : joiningSince[s] = now;
                    if (now - since > JOIN_LIMIT)
                        return $"path {c.index}: ball {i} ({s.type}) has been joining for {JOIN_LIMIT} s (its neighbours: ahead {Describe(s.join.leader)}, behind {Describe(s.join.follower)})";
                }
                if (s.leader == null && s.status == Sphere.Status.Moving && (s.direction < 0 || s.replacingPusher)) moving = true;
                var colour = s.type == Sphere.Type.Hidden ? s.hiddenType : s.type;
                if (Sphere.IsColorType(colour) && counted[(int)colour]++ == 0) colours.Add(colour);
            }
        }

        var census = SphereController.currentTypes;
        listed.Clear();
        foreach (var e in census)
        {
            if (!listed.Add(e.type)) return $"census lists {e.type} twice";
            if (e.number < 1) return $"census keeps {e.type} with {e.number} balls";
            int actual = Sphere.IsColorType(e.type) ? counted[(int)e.type] : 0;
            if (actual != e.number) return $"census says {e.number} × {e.type}, the paths hold {actual}";
        }
        foreach (var type in colours)
            if (!listed.Contains(type)) return $"census misses {type}: the paths hold {counted[(int)type]}";

        if (moving || GameState.IsNormal()) quietFor = 0;
        else
        {
            quietFor += dt;
            if (quietFor > QUIET_LIMIT)
                return $"play state is [{string.Join(", ", GameState.Describe())}] although nothing has moved for {QUIET_LIMIT} s";
        }
        return null;
    }

    float now;

    static string Describe(Sphere? s) => s == null ? "none" : s.IsAlive ? s.status.ToString() : "a removed ball";

    // A shot in the air, or a bomb rain whose bombs fall for a while (each bomb holds a flight).
    static bool IsFlying() =>
        BallShooter.instance?.flyingBall is { IsAlive: true, status: Sphere.Status.Flying }
        || PlayUtils.instance is { numDroppingBomb: > 0 };
}
