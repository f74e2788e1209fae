using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>Speed control, the per-frame chain step, the header's advance and follower placement.</summary>
public partial class Sphere
{
    /// <summary>Straight distance between neighbouring balls of a segment, measured along the path.</summary>
    public const float SPACING = 2 * RADIUS;

    const float SPEED_TOLERANCE = 1e-4f;

    // ---- speed control ----------------------------------------------------------------------

    // A speed is how fast a ball goes in its direction, never below 0. The push and replacement
    // corrections subtract 3.5 and 3.4 from speeds that may no longer hold them (the segment was
    // stopped or re-sped meanwhile): such a ball stands rather than rolls backwards facing the hole.
    public void SetSpeedAtOnce(float v)
    {
        segment.CancelSpeedTween();
        speed = MathF.Max(v, 0);
    }

    /// <summary>Sets the speed, or restarts a pending slow-down from <paramref name="v"/> over the time left.</summary>
    public void SetSpeed(float v)
    {
        segment.CancelSpeedTween();
        v = MathF.Max(v, 0);
        if (pushing || replacingPusher) { speed = v; return; }
        if (tweeningTo is { } target) ChangeSpeedValue(v, target, GetRemainingTime());
        else speed = v;
    }

    public void ChangeSpeedValue(float from, float to, float time)
    {
        if (from == to || time <= 0) { speed = to; return; }
        segment.TweenSpeed(this, from, to, time);
    }

    /// <summary>True while a slow-down tween drives the segment's speed.</summary>
    public bool IsSpeedTweening => segment.IsSpeedTweening;

    public float GetRemainingTime() => controller == null ? 0 : MathF.Max(controller.endSlowDownTime - Time.time, 0);

    static bool ApproximatelyEqual(float a, float b) => MathF.Abs(a - b) <= SPEED_TOLERANCE;

    /// <summary>On a head: its segment rolls back towards a matching colour (not the backward effect).</summary>
    public bool IsRollingBack => direction == -1 && !isBackwarding && ApproximatelyEqual(speed, REVERSE_SPEED);

    // ---- the per-frame chain step -------------------------------------------------------------

    public void MyUpdate()
    {
        switch (status)
        {
            case Status.Moving:
                if (leader is { } l) UpdateFollower(l);
                else UpdateHeader();
                break;
            case Status.Joining:
                join.Update(Time.time, Time.deltaTime);
                break;
        }
    }

    void UpdateHeader()
    {
        var c = controller!;
        if (SphereController.isPausing && ApproximatelyEqual(speed, c.defaultSpeed)) isPausing = true;
        else isPausing = GameState.pauseGame && type != Type.Trace;
        bool needBackwarding = GameState.IsBackwarding() && (ApproximatelyEqual(speed, c.defaultSpeed) || speed == 0);
        if (isPausing) return;
        if (needBackwarding) BeginBackwarding();
        if (UpdateLeaderPosition(speed)) UpdateRotation(speed);
    }

    /// <summary><see cref="MyUpdate()"/> inside the controller's step, which holds its path
    /// <paramref name="w"/> and the frame time for all of its balls. <paramref name="ahead"/> is the
    /// ball placed just before in this step, and <paramref name="aheadAt"/> its position as it reads
    /// (passed on, not read back from memory: each follower waits for its leader's position).</summary>
    /// <returns>The ball's position as it now reads, when it was <paramref name="placed"/> behind its leader.</returns>
    internal Vector3 MyUpdate(List<Vector3> w, float dt, Sphere? ahead, Vector3 aheadAt, out bool placed)
    {
        if (status == Status.Moving && leader is { } l) return UpdateFollower(l, w, dt, l == ahead ? aheadAt : l.transform.position, out placed);
        MyUpdate();
        placed = false;
        return default;
    }

    void UpdateFollower(Sphere l) => UpdateFollower(l, controller!.waypoints, Time.deltaTime, l.transform.position, out _);

    Vector3 UpdateFollower(Sphere l, List<Vector3> w, float dt, Vector3 leaderAt, out bool placed)
    {
        rolledDirection = direction;
        var p = controller!.PlaceBehind(w, leaderAt, l.pathIndex, ref pathIndex, out placed);
        if (!placed) return default;
        var at = transform.SetPosition(p);
        if (!isPausing) Roll(w, speed, dt);
        return at;
    }

    /// <summary>Advances a header along the path; false when it passed the hole and was removed.</summary>
    public bool UpdateLeaderPosition(float speed)
    {
        var w = waypoints;
        int m = w.Count;
        if (m < 2) return true;
        float dt = Time.deltaTime;
        var position = transform.position;
        float excess = dt * speed - Vector3.Distance(position, destination);
        if (excess > 0)
        {
            int dir = direction;
            int i = pathIndex + dir;
            pathIndex = i;
            while (i >= 1 && i < m - 1)
            {
                excess -= dir == 0 ? 0 : controller!.SegmentLength(dir > 0 ? i : i - 1);
                if (excess <= 0 || i == m - 2) { pathIndex = i; break; }
                i += dir;
            }
            if (pathIndex >= m - 1)
            {
                isFallingHole = true;
                MyDestroy();
                return false;
            }
            if (pathIndex < 0) pathIndex = 0;
        }
        var toward = destination - position;
        float length = toward.Length();
        if (length > 1e-6f) transform.position = position + toward * (dt * speed / length);
        return true;
    }

    /// <summary>Spin of a chain ball: rolls about the axis across its polyline segment.</summary>
    public void UpdateRotation(float speed) => Roll(waypoints, speed, Time.deltaTime);

    /// <summary><see cref="UpdateRotation(float)"/> on the path <paramref name="w"/> the caller already holds, over the frame time <paramref name="dt"/>.</summary>
    protected virtual void Roll(List<Vector3> w, float speed, float dt) => look.Roll(w, speed, dt);

    // ---- path geometry ---------------------------------------------------------------------

    /// <summary>The point <paramref name="distance"/> along the path from <paramref name="marker"/>,
    /// ahead (side ≠ −1) or behind (side = −1); none past either end.</summary>
    public Vector3? GetPosition(Sphere marker, int side, float distance, out int pathIndex) =>
        controller!.GetPosition(marker.transform.position, marker.pathIndex, side, distance, out pathIndex);

    /// <summary>Path distance from <paramref name="a"/> forward to <paramref name="b"/> (a behind b).</summary>
    public float GetDistance(Sphere a, Sphere b)
    {
        var w = waypoints;
        int i = a.pathIndex, j = b.pathIndex;
        var pa = a.transform.position;
        if (i > j) return -Vector3.Distance(pa, w[i]);
        float sum = 0;
        var c = controller!;
        for (int k = i; k < j; k++) sum += c.SegmentLength(k);
        return sum + Vector3.Distance(b.transform.position, w[j]) - Vector3.Distance(pa, w[i]);
    }

    /// <summary>Remaining path length from the start of the ball's polyline segment to the hole.</summary>
    public float GetDistanceToEnd() => controller!.DistanceToEnd(pathIndex);

    // ---- the backward effect ------------------------------------------------------------------

    public void BeginBackwarding()
    {
        isBackwarding = true;
        speedBeforeBackwarding = speed;
        SetSpeedAtOnce(BACKWARD_SPEED);
        direction = -1;
    }

    /// <summary>This ball heads a segment that now goes on with <paramref name="from"/>'s motion:
    /// it runs the backward effect exactly when that one did, so the effect's end turns it forward
    /// again (a head without the flag would roll back towards the path start for good).</summary>
    public void TakeBackwardFrom(Sphere from)
    {
        if (from == this) return;
        isBackwarding = from.isBackwarding;
        if (isBackwarding) speedBeforeBackwarding = from.speedBeforeBackwarding;
    }

    public void EndBackwarding()
    {
        isBackwarding = false;
        SetSpeed(speedBeforeBackwarding);
        direction = 1;
    }

    // ---- pusher replacement -------------------------------------------------------------------

    /// <summary>Removes the pusher ahead and, for a free segment head, speeds up to close its gap.</summary>
    public void BeginReplacingPusher(Sphere? pusher)
    {
        if (pusher is { IsInPlay: true }) pusher.Explode();
        if (controller == null) return;
        var list = controller.spheres;
        bool first = list.Count > 0 && list[0] == this;
        if (first || GameState.IsReplacingPusher() || leader != null) return;
        SetSpeedAtOnce(speed + REPLACE_SPEED);
        replacingPusher = true;
    }

    public void EndReplacingPusher()
    {
        replacingPusher = false;
        pendingEndReplacingPusher = false;
    }
}
