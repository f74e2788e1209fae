using VornBlast.Game.Chain;

namespace VornBlast.Game.Tests.Chain;

/// <summary>What each part of a segment carries on with after the chain changes shape.</summary>
public sealed class SegmentRulesTests
{
    const float P = Sphere.PUSH_SPEED, R = Sphere.REPLACE_SPEED;

    static SegmentMotion M(float speed, int dir = 1, bool push = false, bool rep = false, bool owed = false, bool back = false, float before = 0) => new()
    {
        speed = speed, direction = dir, tweeningTo = 0.5f, pushing = push, replacingPusher = rep,
        pendingEndReplacingPusher = owed, isBackwarding = back, speedBeforeBackwarding = before,
    };

    /// <summary>The change a case applies: a case names its rule, so a mistyped one does not compile.</summary>
    public enum Change { Cut, Removal, RemovalOwedByBall, BehindRun, RunPart }

    public static TheoryData<string, Change, SegmentMotion, SegmentMotion> Cases() => new()
    {
        // a plain cut: the part behind rolls on, the push, replacement and backward effect stay ahead
        { "cut", Change.Cut, M(4.5f, -1, push: true, rep: true, owed: true, back: true, before: 1), M(4.5f, -1) },
        // removal of the head: the part behind leads on, without the replacement the head ran
        { "removal", Change.Removal, M(1 + R, rep: true), M(1) },
        { "removal owed by ball", Change.RemovalOwedByBall, M(1 + R), M(1) },
        { "removal keeps push and owed end", Change.Removal, M(1 + P + R, push: true, owed: true), M(1 + P + R, push: true, owed: true) },
        { "removal drops owed end without push", Change.Removal, M(1 + R, owed: true), M(1 + R) },
        { "removal keeps backward", Change.Removal, M(2.5f, -1, back: true, before: 1), M(2.5f, -1, back: true, before: 1) },
        // a run explodes behind a head that stays: the part behind goes on without the head's extras
        { "behind run", Change.BehindRun, M(1 + P + R + R, push: true, rep: true, owed: true), M(1) },
        { "behind run never below 0", Change.BehindRun, M(P, push: true, owed: true), M(0) },
        // a run takes the head: its parts carry push and owed end on
        { "run part", Change.RunPart, M(1 + P, push: true, owed: true), M(1 + P, push: true, owed: true) },
        { "run part never below 0", Change.RunPart, M(1, rep: true), M(0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Part_behind_carries_on_with(string description, Change change, SegmentMotion before, SegmentMotion expected)
    {
        _ = description; // names the case in the report
        var got = change switch
        {
            Change.Cut => SegmentRules.Cut(before),
            Change.Removal => SegmentRules.AfterRemoval(before, removedOwedReplacement: false),
            Change.RemovalOwedByBall => SegmentRules.AfterRemoval(before, removedOwedReplacement: true),
            Change.BehindRun => SegmentRules.BehindRun(before, false),
            Change.RunPart => SegmentRules.RunPart(before, false),
            _ => throw new ArgumentOutOfRangeException(nameof(change), change, "no rule for this change"),
        };
        Assert.Equal(expected.speed, got.speed, 4);
        Assert.Equal((expected.direction, expected.pushing, expected.replacingPusher, expected.pendingEndReplacingPusher, expected.isBackwarding),
            (got.direction, got.pushing, got.replacingPusher, got.pendingEndReplacingPusher, got.isBackwarding));
        if (got.isBackwarding) Assert.Equal(expected.speedBeforeBackwarding, got.speedBeforeBackwarding);
        Assert.Equal(0.5f, got.tweeningTo);
    }

    [Theory]
    // rear pushed while replacing: the replacement becomes owed by the joined segment
    [InlineData(true, true, false, false, true, true)]
    // rear owes an end: it goes on to the joined segment
    [InlineData(false, false, true, false, false, true)]
    // rear with nothing: the front keeps its own push and owed end
    [InlineData(false, false, false, true, true, true)]
    public void Merge_takes_the_rear_motion_and_keeps_what_runs(bool rearPush, bool rearRep, bool rearOwed, bool frontPush, bool pushed, bool owed)
    {
        var rear = M(2, push: rearPush, rep: rearRep, owed: rearOwed);
        var front = M(0, push: frontPush, owed: frontPush);
        var got = SegmentRules.Merge(rear, front);
        Assert.Equal(2, got.speed);
        Assert.Equal((pushed, owed), (got.pushing, got.pendingEndReplacingPusher));
    }

    [Fact]
    public void Absorbed_part_hands_its_push_replacement_and_backward_effect_to_the_segment()
    {
        var front = M(1);
        var rear = M(3, -1, push: true, rep: true, owed: true, back: true, before: 0.7f);
        var got = SegmentRules.Absorb(front, rear);
        Assert.Equal((1f, 1, true, true, true, true, 0.7f),
            (got.speed, got.direction, got.pushing, got.replacingPusher, got.pendingEndReplacingPusher, got.isBackwarding, got.speedBeforeBackwarding));
        // a backward effect already running ahead keeps its own speed to return to
        var running = SegmentRules.Absorb(M(2.5f, -1, back: true, before: 1), rear);
        Assert.Equal(1, running.speedBeforeBackwarding);
    }
}
