using System.Numerics;

namespace VornBlast.Game.Chain;

/// <summary>States no shot can resolve, or that would never end: a chain standing at the path
/// start, where the next wave waits for room that never comes; a wave's pusher left standing; and
/// black balls left without the partners they need.</summary>
public partial class SphereController
{
    /// <summary>How much nearer than a frame's step to the path start a ball rolling back counts as there.</summary>
    const float AT_START = 0.01f;

    /// <summary>Path length the last ball has covered from the path start.</summary>
    float Travelled(Sphere s)
    {
        var w = waypoints;
        if (w.Count == 0) return float.MaxValue;
        int k = Math.Clamp(s.pathIndex, 0, w.Count - 1);
        return DistanceToEnd(0) - DistanceToEnd(k) + Vector3.Distance(s.transform.position, w[k]);
    }

    /// <summary>
    /// The last segment never stands, or rolls back, with its tail inside the start's clearance:
    /// the next wave spawns only once the tail is clear, and nothing behind it would ever move it
    /// (a roll-back that lost its target on the way, a backward run that ended with the chain
    /// standing, a join that left it at 0). It goes on towards the hole at the level speed, as the
    /// gap rules leave a last segment there.
    /// </summary>
    void KeepStartClear()
    {
        if (spheres.Count == 0) return;
        var last = spheres[^1];
        if (last.status != Sphere.Status.Moving) return;
        if (last.type == Sphere.Type.Pusher) KeepPusherPushing(last);
        if (DistanceToLast() >= NEW_SEGMENT_ROOM || Travelled(last) >= NEW_SEGMENT_ROOM) return;
        var head = last.GetHead();
        if (head.status != Sphere.Status.Moving || head.isPausing || head.pushing || head.replacingPusher || head.isBackwarding) return;
        if (head.direction == 1 && head.speed > 0) return;
        // rolling back, it turns where it can go no further (its tail within a frame's step of the start)
        if (head.direction == -1 && head.speed > 0 && Travelled(last) > head.speed * Time.deltaTime + AT_START) return;
        head.segment.motion.reversal?.End();
        head.direction = 1;
        for (var b = head.follower; b != null; b = b.follower) b.rolledDirection = 1;
        head.tweeningTo = null;
        head.SetSpeed(defaultSpeed);
    }

    /// <summary>
    /// A wave's pusher pushes: the gap rules never stop the segment it closes, but a join or a
    /// removal that worked its speed out from a standing part can leave it at 0. Standing, with
    /// every wave out, the chain would never move again and the level never end for a player who
    /// cannot clear it: it goes on at the level speed.
    /// </summary>
    void KeepPusherPushing(Sphere pusher)
    {
        if (!completeSpawning || pusher.speed > 0 || pusher.direction != 1) return;
        var head = pusher.GetHead();
        if (head.status != Sphere.Status.Moving || head.isPausing || head.pushing || head.replacingPusher || head.isBackwarding) return;
        if (head.speed > 0 || head.direction != 1) return;
        head.tweeningTo = null;
        head.SetSpeed(defaultSpeed);
    }

    /// <summary>
    /// Black balls match only black ones. Once every wave of the path is out and the path holds
    /// nothing else but fewer than three of them, no shot can ever clear it: they leave.
    /// </summary>
    void ReleaseLoneBlacks(bool inFlight)
    {
        if (!completeSpawning || inFlight || spheres.Count == 0 || spheres.Count > 8) return;
        int blacks = 0;
        foreach (var s in spheres)
        {
            if (s.status != Sphere.Status.Moving) return;
            if (s.type == Sphere.Type.Black) blacks++;
            else if (s.type != Sphere.Type.Pusher) return;
        }
        if (blacks is 0 or >= 3) return;
        for (int i = spheres.Count - 1; i >= 0; i--)
            if (i < spheres.Count && spheres[i].type == Sphere.Type.Black) spheres[i].Explode();
        ClearLonelyPushers();
        ArrangeSpheres(false);
    }
}
