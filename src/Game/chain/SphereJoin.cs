using System.Numerics;

namespace VornBlast.Game.Chain;

/// <summary>A fired ball's slide into its place in a chain: the two chain balls it goes between,
/// the push that opens room for it in the segment ahead, and the completion, which links it in
/// once every ball of the frame has moved.</summary>
public sealed class SphereJoin
{
    /// <summary>Room between the balls around an insertion point at which the inserted ball takes its place.</summary>
    public const float JOIN_GAP = 1.014f;

    readonly Sphere ball;
    Sphere? _leader;
    Sphere? _follower;

    internal SphereJoin(Sphere ball) => this.ball = ball;

    /// <summary>The chain ball that will be directly ahead of the joining one. A ball taken out of
    /// play meanwhile reads as none, though it may still be shrinking away.</summary>
    public Sphere? leader { get => InPlay(_leader); set => _leader = value; }

    /// <summary>The chain ball that will be directly behind the joining one (none once it is out of play).</summary>
    public Sphere? follower { get => InPlay(_follower); set => _follower = value; }

    // An exploded ball stays in the scene for its shrink, but it has left its path: linking a joining
    // ball to it would hang the chain on a ball that is no longer in the list.
    static Sphere? InPlay(Sphere? s) => s is { IsInPlay: true } ? s : null;

    /// <summary>Engine time at which the slide began.</summary>
    public float startTime;

    // the slide's own speed, for the damped smoothing
    Vector3 velocity;
    // the head's speed ahead of the insertion point when the push began
    float speedBeforePushing;
    // what the push added on top of PUSH_SPEED to pull away from a faster segment behind
    float pushCatchUp;
    // the speed of the part behind when the join completed; it may catch up a segment before the re-link
    float followerSpeedAtJoin;

    /// <summary>A fired ball hit the chain: it slides in between <paramref name="ahead"/> and
    /// <paramref name="behind"/> (either may be none, at a segment end) from <paramref name="now"/> on.</summary>
    internal void Begin(Sphere? ahead, Sphere? behind, float now)
    {
        leader = ahead;
        follower = behind;
        PushHeadToJoin();
        startTime = now;
    }

    /// <summary>While joining, the ball's volume met <paramref name="s"/>, <paramref name="i"/>
    /// being the joining ball's place in its controller's list: a neighbour it had none for becomes one.</summary>
    internal void Touch(Sphere s, int i)
    {
        if (leader != null && follower != null) return;
        if (leader == null && s == ball.GetNext(i))
        {
            if (s.type == Sphere.Type.Pusher) ball.pendingReplacingPusher = true;
            else
            {
                leader = s;
                PushHeadToJoin();
            }
        }
        else if (follower == null && s == ball.GetPrevious(i)) follower = s;
    }

    /// <summary>One frame of the slide.</summary>
    internal void Update(float now, float dt)
    {
        Vector3? target = null;
        int index = ball.pathIndex;
        if (follower is { } jf) target = ball.GetPosition(jf, jf.direction, Sphere.SPACING, out index);
        else if (leader is { } jl) target = ball.GetPosition(jl, -jl.direction, Sphere.RADIUS, out index);
        if (target is not { } t)
        {
            // Both neighbours gone, or the place fell off the path: the ball cannot join.
            AbandonPush();
            ball.MyDestroy();
            GameState.EndJoin(ball);
            return;
        }
        ball.pathIndex = index;
        SmoothTowards(t, dt);
        if (follower != null && leader != null) KeepPushAhead(follower, leader);

        float elapsed = now - startTime;
        bool complete = follower == null ? elapsed > Sphere.JOIN_TIME
            : leader == null ? elapsed > Sphere.JOIN_TIME
            : ball.GetDistance(follower, leader) > JOIN_GAP || !RoomOpens(follower, leader);
        if (!complete) return;
        Complete(t);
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
        float own = front.speed - Sphere.PUSH_SPEED - pushCatchUp;
        float need = rear.speed - own;
        if (need <= pushCatchUp) return;
        front.SetSpeedAtOnce(front.speed + need - pushCatchUp);
        pushCatchUp = need;
    }

    /// <summary>One step of critically damped smoothing (smoothing time <see cref="Sphere.JOIN_TIME"/>, no speed limit).</summary>
    void SmoothTowards(Vector3 target, float dt)
    {
        const float omega = 2f / Sphere.JOIN_TIME;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var t = ball.transform;
        var old = t.position;
        var c = old - target;
        var temp = (velocity + omega * c) * dt;
        velocity = (velocity - omega * temp) * k;
        var next = target + (c + temp) * k;
        if (Vector3.Dot(target - old, next - target) > 0)
        {
            next = target;
            velocity = Vector3.Zero;
        }
        t.position = next;
    }

    void Complete(Vector3 target)
    {
        var jl = leader;
        var jf = follower;
        ball.leader = jl;
        if (jl == null)
        {
            // The ball becomes the head of the follower's segment, and so takes over a pusher
            // replacement that segment is running: left on a follower, nothing would ever end it.
            ball.transform.position = target;
            ball.tweeningTo = jf!.tweeningTo;
            if (jf.replacingPusher)
            {
                jf.replacingPusher = false;
                ball.replacingPusher = true;
            }
            if (jf.pendingEndReplacingPusher)
            {
                jf.pendingEndReplacingPusher = false;
                ball.pendingEndReplacingPusher = true;
            }
            ball.SetSpeed(jf.speed);
            ball.TakeBackwardFrom(jf);
            jf.isBackwarding = false;
            if (ball.pendingReplacingPusher)
            {
                ball.pendingReplacingPusher = false;
                if (ball.GetNext() is { type: Sphere.Type.Pusher } pusher) ball.BeginReplacingPusher(pusher);
            }
        }
        else
        {
            float ns = jl.speed - Sphere.PUSH_SPEED - pushCatchUp + (jf?.speed ?? 0) - speedBeforePushing;
            if (jf is { replacingPusher: true })
            {
                // The segment behind has caught up with the one ahead: its replacement is done.
                jf.replacingPusher = false;
                jf.pendingEndReplacingPusher = false;
                ns -= Sphere.REPLACE_SPEED;
            }
            var head = Sphere.GetHead(ball);
            if (head.pendingEndReplacingPusher)
            {
                head.pendingEndReplacingPusher = false;
                ns -= Sphere.REPLACE_SPEED;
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
        ball.controller!.postUpdateSpheres.Add(ball);
    }

    /// <summary>After every ball of the frame has moved: the part behind becomes the ball's followers.</summary>
    internal void Link()
    {
        if (follower is { } jf) Relink(jf);
    }

    // Between the completion and now the part behind may have caught up a segment behind it (a
    // spawning wave running in at rush speed): that motion goes to the joined segment's head, as a
    // merge would give it, instead of being overwritten by the speed worked out at the completion,
    // which left the whole chain standing without a pusher.
    void Relink(Sphere jf)
    {
        float change = jf.speed - followerSpeedAtJoin;
        bool wasHeader = jf.isHeader;
        var rear = jf.segment.motion;
        jf.leader = ball;
        if (!wasHeader) return;
        var head = Sphere.GetHead(ball);
        head.segment.motion = SegmentRules.Absorb(head.segment.motion, rear);
        if (change == 0) return;
        // What it caught up is still slowing from its rush: the joined segment slows with it,
        // or the re-link (which ends the part behind's own slow-down) would leave it at the
        // rush speed for good.
        head.tweeningTo ??= rear.tweeningTo;
        head.SetSpeed(head.speed + change);
    }

    /// <summary>Splits the segment at the insertion point and speeds the part ahead up to open room.</summary>
    void PushHeadToJoin()
    {
        if (leader is not { } jl) return;
        var head = jl.GetHead();
        speedBeforePushing = head.speed;
        var cut = jl.follower;
        // A faster segment right behind (a wave still rushing in, a head closing a pusher's gap)
        // would take back nearly all of the push, and the room would open over seconds while
        // the shooter waits: the part ahead is pushed open relative to it.
        pushCatchUp = cut == null && follower?.GetHead() is { direction: 1 } rear && head.direction == 1
            ? MathF.Max(0, rear.speed - head.speed) : 0;
        head.SetSpeedAtOnce(head.speed + Sphere.PUSH_SPEED + pushCatchUp);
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
        if (leader is not { } jl) return;
        var head = jl.GetHead();
        if (!head.pushing) return;
        head.pushing = false;
        head.SetSpeed(head.speed - Sphere.PUSH_SPEED - pushCatchUp);
    }
}
