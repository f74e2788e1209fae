using System.Numerics;

namespace VornBlast.Game.Chain;

/// <summary>The joining slide of a fired ball, pushing the segment ahead open, and pusher replacement.</summary>
public partial class Sphere
{
    /// <summary>Room between the balls around an insertion point at which the inserted ball takes its place.</summary>
    public const float JOIN_GAP = 1.014f;

    void UpdateJoining()
    {
        Vector3? target = null;
        int index = pathIndex;
        if (jointFollower is { } jf) target = GetPosition(jf, jf.direction, SPACING, out index);
        else if (jointLeader is { } jl) target = GetPosition(jl, -jl.direction, RADIUS, out index);
        if (target is not { } t)
        {
            // Both neighbours gone, or the place fell off the path: the ball cannot join.
            AbandonPush();
            MyDestroy();
            GameState.EndJoin(this);
            return;
        }
        pathIndex = index;
        SmoothTowards(t, Time.deltaTime);
        if (jointFollower != null && jointLeader != null) KeepPushAhead(jointFollower, jointLeader);

        float elapsed = Time.time - beginJointTime;
        bool complete = jointFollower == null ? elapsed > JOIN_TIME
            : jointLeader == null ? elapsed > JOIN_TIME
            : GetDistance(jointFollower, jointLeader) > JOIN_GAP || !RoomOpens(jointFollower, jointLeader);
        if (!complete) return;
        CompleteJoin(t);
    }

    /// <summary>Whether the part ahead pulls away from the part behind. A rear head that keeps up
    /// with the pushed part (still fast from its start, or closing a pusher's gap) would never let
    /// the room open: then it closes the gap itself, and the join completes as a merge would.</summary>
    static bool RoomOpens(Sphere jf, Sphere jl)
    {
        var front = jl.GetHead();
        var rear = jf.GetHead();
        return front.direction * front.speed > rear.direction * rear.speed;
    }

    /// <summary>The part behind can speed up while the room opens: a wave rushing in catches it up
    /// and lends it its speed. The push is measured from the part ahead's own speed, so it would
    /// then open the room at a crawl (seconds with the shot hanging between two balls): the part
    /// ahead keeps its lead over the part behind.</summary>
    void KeepPushAhead(Sphere jf, Sphere jl)
    {
        var front = jl.GetHead();
        var rear = jf.GetHead();
        if (!front.pushing || front.direction != 1 || rear.direction != 1) return;
        float own = front.speed - PUSH_SPEED - pushCatchUp;
        float need = rear.speed - own;
        if (need <= pushCatchUp) return;
        front.SetSpeedAtOnce(front.speed + need - pushCatchUp);
        pushCatchUp = need;
    }

    /// <summary>One step of critically damped smoothing (smoothing time <see cref="JOIN_TIME"/>, no speed limit).</summary>
    void SmoothTowards(Vector3 target, float dt)
    {
        const float omega = 2f / JOIN_TIME;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var old = transform.position;
        var c = old - target;
        var temp = (velocity + omega * c) * dt;
        velocity = (velocity - omega * temp) * k;
        var next = target + (c + temp) * k;
        if (Vector3.Dot(target - old, next - target) > 0)
        {
            next = target;
            velocity = Vector3.Zero;
        }
        transform.position = next;
    }

    void CompleteJoin(Vector3 target)
    {
        var jl = jointLeader;
        var jf = jointFollower;
        leader = jl;
        if (jl == null)
        {
            // The ball becomes the head of the follower's segment, and so takes over a pusher
            // replacement that segment is running: left on a follower, nothing would ever end it.
            transform.position = target;
            tweeningTo = jf!.tweeningTo;
            if (jf.replacingPusher)
            {
                jf.replacingPusher = false;
                replacingPusher = true;
            }
            if (jf.pendingEndReplacingPusher)
            {
                jf.pendingEndReplacingPusher = false;
                pendingEndReplacingPusher = true;
            }
            SetSpeed(jf.speed);
            TakeBackwardFrom(jf);
            jf.isBackwarding = false;
            if (pendingReplacingPusher)
            {
                pendingReplacingPusher = false;
                if (GetNext() is { type: Type.Pusher } pusher) BeginReplacingPusher(pusher);
            }
        }
        else
        {
            float ns = jl.speed - PUSH_SPEED - pushCatchUp + (jf?.speed ?? 0) - speedBeforePushing;
            if (jf is { replacingPusher: true })
            {
                // The segment behind has caught up with the one ahead: its replacement is done.
                jf.replacingPusher = false;
                jf.pendingEndReplacingPusher = false;
                ns -= REPLACE_SPEED;
            }
            var head = GetHead(this);
            if (head.pendingEndReplacingPusher)
            {
                head.pendingEndReplacingPusher = false;
                ns -= REPLACE_SPEED;
            }
            // The sum assumes the part behind kept the speed it had when the push began; stopped
            // meanwhile (gap handling), it would come out below 0 and run the chain backwards
            // while it faces the hole. It goes on at the part behind's speed: at most standing.
            ns = MathF.Max(ns, 0);
            // The joined segment goes forward: a roll-back it was carrying ends here.
            if (head.direction == -1 && !head.isBackwarding) head.segment.motion.reversal?.End();
            if (jf != null) head.tweeningTo = jf.tweeningTo;
            head.direction = 1;
            for (var b = head.follower; b != null; b = b.follower) b.rolledDirection = 1;
            head.pushing = false;
            head.SetSpeed(ns);
        }
        followerSpeedAtJoin = jf?.speed ?? 0;
        controller!.postUpdateSpheres.Add(this);
    }

    // the speed of the part behind when the join completed; it may catch up a segment before the re-link
    float followerSpeedAtJoin;

    /// <summary>Completes a join after every ball of the frame has moved.</summary>
    public void MyPostUpdate()
    {
        if (status != Status.Joining) return;
        status = Status.Moving;
        if (jointFollower is { } jf) Relink(jf);
        GameState.EndJoin(this);
        var parent = controller!.transform;
        transform.SetParent(parent, true);
        shadow?.transform.SetParent(parent, true);
        controller.OnListSpheresChanged(this, 3);
    }

    // The part behind becomes this ball's followers. Between the completion and now it may have
    // caught up a segment behind it (a spawning wave running in at rush speed): that motion goes
    // to the joined segment's head, as a merge would give it, instead of being overwritten by
    // the speed worked out at the completion, which left the whole chain standing without a pusher.
    void Relink(Sphere jf)
    {
        float change = jf.speed - followerSpeedAtJoin;
        bool wasHeader = jf.isHeader;
        var rear = jf.segment.motion;
        jf.leader = this;
        if (!wasHeader) return;
        var head = GetHead(this);
        head.segment.motion = SegmentRules.Absorb(head.segment.motion, rear);
        if (change == 0) return;
        // What it caught up is still slowing from its rush: the joined segment slows with it,
        // or the re-link (which ends the part behind's own slow-down) would leave it at the
        // rush speed for good.
        head.tweeningTo ??= rear.tweeningTo;
        head.SetSpeed(head.speed + change);
    }

    // what the push added on top of PUSH_SPEED to pull away from a faster segment behind
    float pushCatchUp;

    /// <summary>Splits the segment at the insertion point and speeds the part ahead up to open room.</summary>
    public void PushHeadToJoin()
    {
        if (jointLeader is not { } jl) return;
        var head = jl.GetHead();
        speedBeforePushing = head.speed;
        var cut = jl.follower;
        // A faster segment right behind (a wave still rushing in, a head closing a pusher's gap)
        // would take back nearly all of the push, and the room would open over seconds while
        // the shooter waits: the part ahead is pushed open relative to it.
        pushCatchUp = cut == null && jointFollower?.GetHead() is { direction: 1 } rear && head.direction == 1
            ? MathF.Max(0, rear.speed - head.speed) : 0;
        head.SetSpeedAtOnce(head.speed + PUSH_SPEED + pushCatchUp);
        head.pushing = true;
        jl.OnCut();
        if (cut == null) return;
        // The part cut off behind goes on with the segment's motion as it is now. Its balls copied
        // their leader's speed last frame, so a head whose speed changed since (a merge ahead
        // in the same moment) would leave them with a stale one: up to 3.4 too fast, and the
        // room would open slowly or never.
        cut.tweeningTo = head.tweeningTo;
        cut.direction = head.direction;
        // Through SetSpeed: a wave's slow-down the segment was running goes on in the part behind.
        cut.SetSpeed(speedBeforePushing);
    }

    /// <summary>A join that will never complete must not leave the part ahead pushed open for good
    /// (it would run 3.5 faster to the hole): its head drops the extra speed.</summary>
    void AbandonPush()
    {
        if (jointLeader is not { } jl) return;
        var head = jl.GetHead();
        if (!head.pushing) return;
        head.pushing = false;
        head.SetSpeed(head.speed - PUSH_SPEED - pushCatchUp);
    }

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
