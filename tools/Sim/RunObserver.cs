using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Sim;

/// <summary>
/// Counts what happens in a run by looking at the scene after every frame: shots (a new
/// flying ball), balls that entered the paths, balls that left them by exploding (they stay
/// alive for their shrink) or by falling into the hole, and chain reactions (frames with an
/// explosion between two shots).
/// </summary>
public sealed class RunObserver
{
    readonly HashSet<Sphere> fired = [];
    HashSet<Sphere> seen = [], now = [];
    Sphere? lastFlying;
    int explosionsSinceShot;

    public int shotsFired { get; private set; }
    public int ballsSpawned { get; private set; }
    public int ballsExploded { get; private set; }
    public int ballsFallen { get; private set; }
    public int longestChainReaction { get; private set; }

    public void AfterFrame()
    {
        if (BallShooter.instance is { } shooter && shooter.flyingBall is { } f && f != lastFlying)
        {
            lastFlying = f;
            fired.Add(f);
            shotsFired++;
            explosionsSinceShot = 0;
        }

        // Most frames the paths hold the same balls in the same order as the last one: then no
        // ball came or went, and the sets need not be built again.
        if (SameAsLastFrame()) return;

        now.Clear();
        if (MainController.instance is { } main)
            foreach (var c in main.sphereControllers)
            {
                if (c == null) continue;
                foreach (var s in c.spheres)
                {
                    now.Add(s);
                    if (!seen.Contains(s) && s.type != Sphere.Type.Pusher && !fired.Contains(s)) ballsSpawned++;
                }
            }

        bool exploded = false;
        foreach (var s in seen)
        {
            if (now.Contains(s) || s.type == Sphere.Type.Pusher) continue;
            if (s.isFallingHole) ballsFallen++;
            else if (s.IsAlive) { ballsExploded++; exploded = true; } // shrinking away
        }
        if (exploded)
        {
            explosionsSinceShot++;
            longestChainReaction = Math.Max(longestChainReaction, explosionsSinceShot);
        }
        (seen, now) = (now, seen);
    }

    // the balls of every path in list order, as of the last frame that looked at them
    readonly List<Sphere> lastOrder = [];
    readonly List<Sphere> order = [];

    bool SameAsLastFrame()
    {
        order.Clear();
        if (MainController.instance is { } main)
            foreach (var c in main.sphereControllers)
                if (c != null) order.AddRange(c.spheres);
        bool same = order.Count == lastOrder.Count;
        for (int i = 0; same && i < order.Count; i++) same = ReferenceEquals(order[i], lastOrder[i]);
        lastOrder.Clear();
        lastOrder.AddRange(order);
        return same;
    }
}
