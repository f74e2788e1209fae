using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain;

/// <summary>What happens when this ball's trigger volume meets another: segment merges, pusher
/// replacement, insertion of a fired ball, colour changers and bombs.</summary>
public partial class Sphere
{
    public const string TAG = "Sphere";
    public const string ITEM_TAG = "Item";

    /// <summary>Squared distances or angles must differ by this factor for one side to win clearly.</summary>
    const float SIDE_FACTOR = 1.5f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsInPlay) return;
        var o = other.gameObject;
        if (o.CompareTag(TAG))
        {
            if (o.GetComponent<Sphere>() is { } s && s.IsInPlay) OnTouchSphere(s);
        }
        else if (o.CompareTag(ITEM_TAG) && status == Status.Flying)
        {
            GameState.EndFlight(this);
            if (look.shadow != null) { Destroy(look.shadow); look.shadow = null; }
            Explode();
            o.GetComponent<Item>()?.OnFlyingSphereHit(this);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (status == Status.Flying && other.gameObject.GetComponent<Sphere>() is { } s) flight.Left(s);
    }

    void OnTouchSphere(Sphere s)
    {
        switch (status)
        {
            case Status.Moving:
                if (controller == null || !isHeader || s.status != Status.Moving || s != GetNext()) return;
                // Where a path runs close by itself, balls far apart along it can touch: not a catch-up.
                if (GetDistance(this, s) > CATCH_UP_REACH) return;
                ReachAhead(s);
                break;
            case Status.Flying:
                if (s.status != Status.Moving || s.controller == null) return;
                controller = s.controller;
                if (s.iceLayer > 0) s.BreakIce();
                if (s.type == Type.Pusher) { flight.touchedPusher = s; return; }
                if (type == Type.Color) ChangeColorAround(s);
                else if (type == Type.Bomb) BombAt(s);
                else InsertAt(s);
                break;
            case Status.Joining:
                if (join.leader != null && join.follower != null) return;
                join.Touch(s, controller!.spheres.IndexOf(this));
                break;
        }
    }

    /// <summary>Path distance from a segment head to the last ball ahead within which touching it counts
    /// as catching it up (two balls just touching are 0.52 apart; a fast head may be a step deeper).</summary>
    public const float CATCH_UP_REACH = 2 * SPACING;

    /// <summary>This segment head has reached <paramref name="s"/>, the last ball of the segment ahead:
    /// a pusher there is replaced, any other ball merges the two segments.</summary>
    internal void ReachAhead(Sphere s)
    {
        if (s.type == Type.Pusher) BeginReplacingPusher(s);
        else MergeInto(s);
    }

    /// <summary>Trigger volumes of balls inside a segment only matter while something can hit
    /// them; switching them off otherwise spares the contact pass most of its pairs.
    /// Segment ends, pushers and balls not rolling in a chain always keep theirs.</summary>
    internal void UpdateTrigger(bool inFlight)
    {
        if (trigger == null || status == Status.Exploding || status == Status.Destroyed) return;
        bool need = inFlight || status != Status.Moving || type == Type.Pusher || leader == null || follower == null;
        if (trigger.enabled != need) trigger.enabled = need;
    }

    /// <summary>Quiet group of the balls' trigger volumes.</summary>
    public const int CHAIN_CONTACTS = 1;

    /// <summary>A ball rolling inside a segment, whose volume is on only because something may hit
    /// it: what it touches then is its neighbours, and no rule reacts to that (only a header, a
    /// joining or a flying ball does), so the contact pass leaves such pairs alone.</summary>
    bool InsideSegment() =>
        status == Status.Moving && type != Type.Pusher && leader != null && follower != null && controller != null;

    // ---- insertion -----------------------------------------------------------------------------

    void InsertAt(Sphere s)
    {
        ChainEvents.PlaySound(Sound.Others.Hit, 0.5f);
        BeginJoining();

        bool inFront = ChooseFront(s, transform.position, flight.direction);
        var c = controller!;
        int index = c.spheres.IndexOf(s);
        var (ahead, behind) = inFront ? (s.leader, s) : (s, s.follower);
        c.Insert(this, inFront ? index : index + 1);
        join.Begin(ahead, behind, Time.time);
        if (join.leader == null && flight.touchedPusher != null) pendingReplacingPusher = true;
    }

    /// <summary>Side choice: a clearly nearer place wins; between similar distances a clearly
    /// better aimed place wins; otherwise the nearer one. True for in front of <paramref name="s"/>.</summary>
    public static bool ChooseFront(Sphere s, Vector3 q, Vector3 flyingDirection)
    {
        var p1 = s.GetPosition(s, 1, SPACING, out _);
        var p2 = s.GetPosition(s, -1, SPACING, out _);
        Vector3 front, back;
        if (p1 is { } a && p2 is { } b) { front = a; back = b; }
        else
        {
            // Near an end of the path: use the straight line through the ball instead.
            var sp = s.transform.position;
            var u = s.destination - sp;
            u = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitX;
            front = sp + SPACING * u;
            back = sp - SPACING * u;
        }
        float d1 = Vector3.DistanceSquared(q, front), d2 = Vector3.DistanceSquared(q, back);
        float a1 = AngleDegrees(flyingDirection, front - q), a2 = AngleDegrees(flyingDirection, back - q);
        if (d1 < d2)
            return d1 <= d2 / SIDE_FACTOR || !(a2 < a1 / SIDE_FACTOR);
        return !(d2 <= d1 / SIDE_FACTOR) && a1 < a2 / SIDE_FACTOR;
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    // ---- colour changer and bomb ------------------------------------------------------------------

    void ChangeColorAround(Sphere s)
    {
        var c = controller!;
        MyDestroy();
        var colour = (Type)colorIndex;
        foreach (var b in s.GetAroundSpheres(2))
        {
            b.look.SetMaterial(colorIndex);
            SphereController.ChangeSphereType(b, colour);
            PlayUtils.instance?.SpawnFollowingEffect(PlayUtils.instance.colorExplosion, b, new Vector3(0, 0, -1), 3f);
        }
        GameState.EndFlight(this);
        c.ArrangeSpheres(false);
        ChainEvents.PlaySound(Sound.Others.ChangeColor, 0.5f);
    }

    void BombAt(Sphere s)
    {
        var c = controller!;
        PlayUtils.instance?.SpawnEffect(PlayUtils.instance.bombExplosion, s.transform.position - new Vector3(0, 0, 1));
        MyDestroy();
        c.OnBombTouchSphere(this, s);
        ChainEvents.PlaySound(Sound.Others.Explosion, 0.5f);
    }

    // ---- segment merge -----------------------------------------------------------------------------

    /// <summary>This header of the rear segment reached <paramref name="s"/>, the last ball of the segment ahead.</summary>
    void MergeInto(Sphere s)
    {
        // A segment rolling back meets this one head-on, or this one is itself going backwards
        // (the backward effect): either way the roll-back ends here and its junction is checked.
        var front = s.GetHead();
        bool reversing = s.direction != direction || front.IsRollingBack;
        if (replacingPusher && !pushing)
        {
            replacingPusher = false;
            pendingEndReplacingPusher = false;
            SetSpeed(speed - REPLACE_SPEED);
        }
        var c = controller!;
        // The Reversing state holds until the junction is checked next frame.
        bool holdsReversal = reversing && GameState.IsReversing();
        var merged = SegmentRules.Merge(segment.motion, front.segment.motion);
        if (reversing)
        {
            segment.motion.reversal?.End();
            front.segment.motion.reversal?.End();
            merged.reversal = null;
        }
        else merged.reversal ??= segment.motion.reversal;
        front.segment.motion = merged;
        for (Sphere? b = s; b != null; b = b.leader) b.rolledDirection = merged.direction;
        front.SetSpeed(merged.speed);
        leader = s;
        if (reversing)
        {
            // Owned by the controller, not this ball: a task dropped with this ball would leave the
            // junction unchecked.
            if (holdsReversal) c.meetingsPending++;
            Timer.Schedule(c, 0, () =>
            {
                if (holdsReversal) c.meetingsPending--;
                if (IsInPlay) c.OnListSpheresChanged(this, 3);
            });
        }
    }
}
