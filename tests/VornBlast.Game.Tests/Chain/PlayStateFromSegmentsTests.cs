using VornBlast.Game.Chain;

using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>Reversing and replacing a pusher are asked of the segments: the state lasts exactly as
/// long as a segment carries the activity, so nothing can leave it on with nothing to end it.</summary>
public sealed class PlayStateFromSegmentsTests
{
    [Theory]
    [InlineData(true, true)]    // the front segment really rolls back: the state stays until the segments meet
    [InlineData(false, false)]  // nothing rolls back: no state
    public void Reversing_state_lasts_only_while_a_segment_rolls_back(bool rollBack, bool stillReversing)
    {
        using var f = new ChainFixture(speed: 1f);
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Segment(2f, 0f, T.Sphere3, T.Sphere4);
        if (rollBack) f.controller.DoReverse(front[^1]);
        f.host.RunFor(0.7f);
        Assert.Equal(stillReversing, GameState.IsReversing());
    }

    [Theory]
    // a bomb falls on the whole rolling segment: the reversal ends with it, at once
    [InlineData(T.Sphere3, false)]
    // a ball of the rear's colour stays: it rolls on, and the reversal ends when it arrives
    [InlineData(T.Sphere4, true)]
    // a ball of another colour stays: gap handling stops it, and the reversal ends there
    [InlineData(T.Sphere1, false)]
    public void Run_taking_a_rolling_back_segment_away_ends_the_reversal_when_nothing_carries_it(T last, bool stillReversing)
    {
        using var f = new ChainFixture(speed: 1f);
        var front = f.Segment(9f, 0f, T.Sphere3, T.Sphere3, last);
        f.Segment(2f, 0f, T.Sphere4, T.Sphere4);
        f.Settle();
        f.controller.DoReverse(front[^1]);
        f.host.RunFor(0.1f);
        foreach (var b in front) b.willExplode = true;
        if (stillReversing) front[^1].willExplode = false;
        f.controller.OnListSpheresChanged(front[0], 1);
        Assert.Equal(stillReversing, GameState.IsReversing());
        Assert.True(f.host.RunUntil(() => !GameState.IsReversing(), 3));
    }

    [Fact]
    public void Ball_joining_a_rolling_back_segment_turns_it_forward_and_ends_the_reversal()
    {
        // a shot fired before the roll-back began lands in it
        using var f = new ChainFixture(speed: 1f, frameTime: 1f / 120f);
        f.AddMain();
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        f.Segment(1f, 0f, T.Sphere5);
        f.Settle();
        f.controller.DoReverse(front[^1]);
        var shot = f.Shoot(front[1], T.Sphere5, 0.2f, below: 0.6f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 1));
        Assert.Equal(1, front[0].direction);
        Assert.False(GameState.IsReversing());
    }

    [Fact]
    public void The_wait_before_an_exploding_gap_rolls_back_holds_the_state()
    {
        using var f = new ChainFixture(speed: 1f);
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Segment(2f, 0f, T.Sphere3, T.Sphere4);
        f.controller.Reverse(front[^1], isExploding: true);
        Assert.True(GameState.IsReversing());
        Assert.Equal(0f, front[0].speed);
        f.host.RunFor(0.45f);
        Assert.True(GameState.IsReversing());
        Assert.Equal(-1, front[0].direction);
    }

    [Fact]
    public void Parts_of_a_split_roll_back_carry_one_reversal_that_the_first_meeting_ends()
    {
        using var f = new ChainFixture(speed: 1f);
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        f.Segment(2f, 0f, T.Sphere4, T.Sphere5);
        f.controller.DoReverse(front[^1]);
        front[1].OnCut(); // the roll-back goes on in two parts
        Assert.Same(front[0].segment.motion.reversal, front[2].segment.motion.reversal);
        Assert.True(GameState.IsReversing());
        // the rear part meets the segment behind first
        Assert.True(f.host.RunUntil(() => front[3].leader == null && front[3].follower != null || !GameState.IsReversing(), 3));
        Assert.True(f.host.RunUntil(() => !GameState.IsReversing(), 0.2f));
    }

    [Fact]
    public void Replacing_state_goes_with_the_head_that_ran_the_replacement()
    {
        using var f = new ChainFixture(speed: 1f);
        f.Segment(9f, 0f, T.Sphere1, T.Sphere2);
        var rear = f.Segment(4f, 1f, T.Sphere3, T.Sphere4);
        f.Settle();
        rear[0].SetSpeedAtOnce(1f + Sphere.REPLACE_SPEED);
        rear[0].replacingPusher = true;
        Assert.True(GameState.IsReplacingPusher());
        Assert.False(GameState.IsNormal());
        rear[0].Explode();
        // the part behind goes on at the level speed, and no replacement is left over
        Assert.False(GameState.IsReplacingPusher());
        Assert.Equal(1f, rear[1].speed, 3);
        f.host.RunFor(0.5f);
        Assert.True(GameState.IsNormal());
    }
}
