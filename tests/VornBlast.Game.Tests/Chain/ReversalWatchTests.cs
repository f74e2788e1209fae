using VornBlast.Engine;
using T = VornBlast.Game.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>A reversal that no segment carries any more is ended, so the shooter is never locked for good.</summary>
[Collection(GameStaticsCollection.NAME)]
public sealed class ReversalWatchTests
{
    [Theory]
    [InlineData(true, true)]    // the front segment really rolls back: the state stays until the segments meet
    [InlineData(false, false)]  // nothing rolls back: the state is ended after the grace
    public void Reversing_state_lasts_only_while_a_segment_rolls_back(bool rollBack, bool stillReversing)
    {
        using var f = new ChainFixture(speed: 1f);
        new GameObject("Watch", f.host).AddComponent<ReversalWatch>();
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Segment(2f, 0f, T.Sphere3, T.Sphere4);
        using var log = Log.Capture();
        GameState.BeginReversing();
        if (rollBack) f.controller.DoReverse(front[^1]);
        f.host.RunFor(ReversalWatch.ABANDONED_TIME + 0.2f);
        Assert.Equal(stillReversing, GameState.IsReversing());
        Assert.Equal(!stillReversing, log.Lines.Any(l => l.Contains("Reversal abandoned")));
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
        new GameObject("Watch", f.host).AddComponent<ReversalWatch>();
        var front = f.Segment(9f, 0f, T.Sphere3, T.Sphere3, last);
        f.Segment(2f, 0f, T.Sphere4, T.Sphere4);
        f.Settle();
        using var log = Log.Capture();
        GameState.BeginReversing();
        f.controller.DoReverse(front[^1]);
        f.host.RunFor(0.1f);
        foreach (var b in front) b.willExplode = true;
        if (stillReversing) front[^1].willExplode = false;
        f.controller.OnListSpheresChanged(front[0], 1);
        Assert.Equal(stillReversing, GameState.IsReversing());
        Assert.True(f.host.RunUntil(() => !GameState.IsReversing(), 3));
        f.host.RunFor(ReversalWatch.ABANDONED_TIME + 0.2f);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Reversal abandoned"));
    }

    [Fact]
    public void Ball_joining_a_rolling_back_segment_turns_it_forward_and_ends_the_reversal()
    {
        // a shot fired before the roll-back began lands in it
        using var f = new ChainFixture(speed: 1f, frameTime: 1f / 120f);
        f.AddMain();
        new GameObject("Watch", f.host).AddComponent<ReversalWatch>();
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        f.Segment(1f, 0f, T.Sphere5);
        f.Settle();
        using var log = Log.Capture();
        GameState.BeginReversing();
        f.controller.DoReverse(front[^1]);
        var shot = f.Shoot(front[1], T.Sphere5, 0.2f, below: 0.6f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 1));
        Assert.Equal(1, front[0].direction);
        Assert.False(GameState.IsReversing());
        f.host.RunFor(ReversalWatch.ABANDONED_TIME + 0.2f);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Reversal abandoned"));
    }

    [Fact]
    public void The_wait_before_an_exploding_gap_rolls_back_is_not_taken_for_an_abandoned_reversal()
    {
        using var f = new ChainFixture(speed: 1f);
        new GameObject("Watch", f.host).AddComponent<ReversalWatch>();
        var front = f.Segment(9f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Segment(2f, 0f, T.Sphere3, T.Sphere4);
        f.controller.Reverse(front[^1], isExploding: true);
        f.host.RunFor(0.45f);
        Assert.True(GameState.IsReversing());
        Assert.Equal(-1, front[0].direction);
    }
}
