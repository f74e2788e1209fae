using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>
/// How a segment rolls: one value for all its balls. Only the head moves by itself; the balls
/// behind are placed after it, so they need no motion of their own.
/// </summary>
public struct SegmentMotion
{
    public float speed;
    /// <summary>+1 towards the hole, −1 towards the path start.</summary>
    public int direction;
    /// <summary>The speed a pending slow-down ends at.</summary>
    public float? tweeningTo;
    public bool isPausing;
    /// <summary>Pushed open by a ball joining just behind it (+3.5).</summary>
    public bool pushing;
    /// <summary>Closing the gap a replaced pusher left (+3.4).</summary>
    public bool replacingPusher;
    /// <summary>A replacement is over but its +3.4 still rides on a push: it comes off when the push ends.</summary>
    public bool pendingEndReplacingPusher;
    /// <summary>Running the backward effect; <see cref="speedBeforeBackwarding"/> is restored at its end.</summary>
    public bool isBackwarding;
    public float speedBeforeBackwarding;
    /// <summary>The roll-back this segment carries, if any (shared by the parts it splits into).</summary>
    public Reversal? reversal;

    public static SegmentMotion Forward => new() { direction = 1 };

    /// <summary>Part of a roll-back that holds the Reversing play state: it still carries a
    /// reversal nobody ended and rolls towards the path start.</summary>
    public readonly bool IsCarryingReversal => reversal is { ended: false } && direction == -1 && speed > 0 && !isBackwarding;

    /// <summary>Replacing a pusher, or still owing the end of one.</summary>
    public readonly bool IsReplacing => replacingPusher || pendingEndReplacingPusher;
}

/// <summary>One roll-back of a segment towards a matching colour. It ends once, for every part
/// that carries it, when any of them meets the segment behind, is stopped or turns forward.</summary>
public sealed class Reversal
{
    public bool ended;
    public void End() => ended = true;
}

/// <summary>A run of linked balls on a path and the one motion they share. A ball that leaves a
/// segment takes a segment of its own; the part that keeps the head keeps the object (and the
/// slow-down running on it).</summary>
public sealed class ChainSegment
{
    public SegmentMotion motion = SegmentMotion.Forward;
    Tween? speedTween;
    Action<float>? onStep;
    Action? onDone;

    public ChainSegment() { }
    public ChainSegment(SegmentMotion motion) { this.motion = motion; }

    /// <summary>True while a slow-down drives the speed.</summary>
    public bool IsSpeedTweening => speedTween is { IsActive: true };

    /// <summary>Slows (or speeds) from <paramref name="from"/> to <paramref name="to"/>; the tween lives as long as <paramref name="owner"/>.</summary>
    public void TweenSpeed(Component owner, float from, float to, float time)
    {
        CancelSpeedTween();
        motion.speed = from;
        onStep ??= v => motion.speed = v;
        onDone ??= () => { motion.tweeningTo = null; speedTween = null; };
        speedTween = Tween.Value(owner, from, to, time, onStep).OnComplete(onDone);
    }

    public void CancelSpeedTween()
    {
        if (speedTween == null) return;
        speedTween.Kill();
        speedTween = null;
    }
}

/// <summary>
/// What each part of a segment carries on with after the chain changes shape. Pure: the callers
/// apply the result (the speed through <see cref="Sphere.SetSpeed"/>, so a pending slow-down restarts).
/// </summary>
public static class SegmentRules
{
    /// <summary>The part behind a plain cut rolls on as the balls did: speed, direction, slow-down
    /// target, pause and roll-back; the push, replacement and backward effect stay with the head.</summary>
    public static SegmentMotion Cut(in SegmentMotion m) => new()
    {
        speed = m.speed,
        direction = m.direction,
        tweeningTo = m.tweeningTo,
        isPausing = m.isPausing,
        reversal = m.reversal,
    };

    /// <summary>A ball leaves and the part behind it leads on with the segment's motion, less the
    /// replacement the head was running (it ends with the ball that ran it); a replacement end
    /// owed at the end of a push goes with the push.</summary>
    public static SegmentMotion AfterRemoval(in SegmentMotion m, bool removedOwedReplacement)
    {
        var r = Cut(m);
        r.speed = m.speed - (m.replacingPusher || removedOwedReplacement ? Sphere.REPLACE_SPEED : 0);
        r.pushing = m.pushing;
        r.pendingEndReplacingPusher = m.pushing && m.pendingEndReplacingPusher;
        r.isBackwarding = m.isBackwarding;
        r.speedBeforeBackwarding = m.isBackwarding ? m.speedBeforeBackwarding : 0;
        return r;
    }

    /// <summary>An exploding run that takes the head: each part of the run the removals leave
    /// behind an iced ball carries the head's motion less the replacement it ran.</summary>
    public static SegmentMotion RunPart(in SegmentMotion head, bool headOwedReplacement)
    {
        var r = AfterRemoval(head, headOwedReplacement);
        r.speed = MathF.Max(r.speed, 0);
        r.pendingEndReplacingPusher = head.pendingEndReplacingPusher;
        return r;
    }

    /// <summary>An exploding run that leaves the head in place: the part behind the run goes on
    /// with the head's motion without its push, replacement or owed replacement end.</summary>
    public static SegmentMotion BehindRun(in SegmentMotion head, bool headOwedReplacement)
    {
        var r = AfterRemoval(head, headOwedReplacement);
        r.pushing = false;
        r.pendingEndReplacingPusher = false;
        if (head.pushing) r.speed -= Sphere.PUSH_SPEED;
        if (head.pendingEndReplacingPusher) r.speed -= Sphere.REPLACE_SPEED;
        r.speed = MathF.Max(r.speed, 0);
        return r;
    }

    /// <summary>A part that led on its own is linked behind <paramref name="front"/> and takes its
    /// motion; a push, an owed replacement end, a replacement or a backward effect it was
    /// running are not lost but go to the joined segment.</summary>
    public static SegmentMotion Absorb(in SegmentMotion front, in SegmentMotion rear)
    {
        var r = front;
        if (rear.pushing) r.pushing = true;
        if (rear.pendingEndReplacingPusher) r.pendingEndReplacingPusher = true;
        if (rear.replacingPusher) r.replacingPusher = true;
        if (rear.isBackwarding && !front.isBackwarding)
        {
            r.isBackwarding = true;
            r.speedBeforeBackwarding = rear.speedBeforeBackwarding;
        }
        return r;
    }

    /// <summary>The rear segment's head reaches the last ball of the segment ahead: the joined
    /// segment rolls as the rear does (speed, direction, slow-down, push, backward effect); a
    /// replacement the rear runs on a push becomes owed, as does an owed end it carries; the
    /// front keeps its own push and replacement when the rear has none. (A replacement not
    /// riding on a push ends at the meeting before this, taking its 3.4 off the rear.)</summary>
    public static SegmentMotion Merge(in SegmentMotion rear, in SegmentMotion front)
    {
        var r = front;
        r.tweeningTo = rear.tweeningTo;
        r.direction = rear.direction;
        r.speed = rear.speed;
        if (rear.replacingPusher || rear.pendingEndReplacingPusher) r.pendingEndReplacingPusher = true;
        if (rear.pushing) r.pushing = true;
        r.isBackwarding = rear.isBackwarding;
        if (rear.isBackwarding) r.speedBeforeBackwarding = rear.speedBeforeBackwarding;
        return r;
    }
}
