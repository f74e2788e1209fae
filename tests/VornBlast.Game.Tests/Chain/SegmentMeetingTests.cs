using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>Segments meeting one another: a head catching up the segment ahead, a run leaving a gap
/// while a replacement starts, a roll-back crossing the backward effect.</summary>
public sealed class SegmentMeetingTests
{
    static ChainFixture Fixture(float speed)
    {
        var f = new ChainFixture(speed: speed, frameTime: 1f / 120f);
        f.AddMain();
        return f;
    }

    /// <summary>Bends the fixture's path into a hairpin: 5 units along x to the bend at the origin,
    /// then back at 30° to it, so that balls on both sides of the bend touch while they are a ball
    /// or more apart along the path. Returns how to put a ball at a path distance from the bend
    /// (negative: before it).</summary>
    static Action<Sphere, float> Hairpin(ChainFixture f)
    {
        var w = f.controller.waypoints;
        w.Clear();
        for (int i = 0; i <= 10; i++) w.Add(new Vector3(-5f + 0.5f * i, 0, 0));
        var back = new Vector3(-MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0);
        for (int k = 1; k <= 10; k++) w.Add(back * (0.5f * k));
        return (b, fromBend) =>
        {
            b.transform.position = fromBend < 0 ? new Vector3(fromBend, 0, 0) : back * fromBend;
            b.pathIndex = fromBend < 0 ? 9 + (int)MathF.Floor(fromBend / 0.5f) + 1 : 10 + (int)MathF.Floor(fromBend / 0.5f);
        };
    }

    [Fact]
    public void Head_already_overlapping_the_ball_behind_a_replaced_pusher_still_merges_with_it()
    {
        using var f = Fixture(1f);
        var put = Hairpin(f);
        var front = f.Segment(0f, 0f, T.Sphere1, T.Sphere2, T.Pusher);
        var rear = f.Segment(0f, 1f, T.Sphere3);
        put(front[0], 2 * Sphere.SPACING);
        put(front[1], Sphere.SPACING);
        put(front[2], 0f);
        put(rear[0], -0.6f);
        var elsewhere = f.InFlightElsewhere(); // a shot in the air elsewhere: every ball's trigger is on
        f.Settle();
        // The head overlaps the pusher's leader from the start, but the pusher is the ball ahead of it.
        Assert.True(Vector3.Distance(rear[0].transform.position, front[1].transform.position) < Sphere.SPACING);

        Assert.True(f.host.RunUntil(() => !front[2].IsInPlay, 1));
        GameState.EndFlight(elsewhere);
        Assert.True(f.host.RunUntil(() => rear[0].leader == front[1], 0.5f));
        Assert.True(f.RunUntilCalm(1));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.Equal(1f, s.speed, 3));
        Assert.InRange(rear[0].GetDistance(rear[0], front[1]), Sphere.SPACING - 0.01f, Sphere.SPACING + 0.01f);
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Head_touching_the_ball_ahead_across_a_bend_but_far_along_the_path_does_not_merge()
    {
        using var f = Fixture(0f);
        var put = Hairpin(f);
        var front = f.Segment(0f, 0f, T.Sphere1, T.Sphere2);
        var rear = f.Segment(0f, 0f, T.Sphere3);
        put(front[0], 0.9f + Sphere.SPACING);
        put(front[1], 0.9f);
        put(rear[0], -0.9f);
        var elsewhere = f.InFlightElsewhere();
        f.Settle();
        var at = rear[0].transform.position;
        Assert.True(Vector3.Distance(at, front[1].transform.position) < Sphere.SPACING);

        f.host.Tick(5);
        Assert.Null(rear[0].leader);
        Assert.Equal(at, rear[0].transform.position);
        GameState.EndFlight(elsewhere);
    }

    [Theory]
    [InlineData(false)]
    // An iced ball right behind the new head stays in the chain: the part behind it and the part
    // behind the run must each drop the replacement once, not once for every ball removed.
    [InlineData(true)]
    public void Run_exploding_as_its_new_head_starts_a_replacement_hands_on_the_speed_without_it(bool iced)
    {
        using var f = Fixture(0f);
        var front = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Pusher);
        var rear = f.Segment(5.2f, 0f, T.Sphere3, T.Sphere3, T.Sphere3, T.Sphere4, T.Pusher);
        if (iced) rear[0].iceLayer = 2; // the shot hitting it breaks one layer
        f.Settle();
        // The shot grazes the pusher ahead and joins in front of the rear head: completing, it
        // replaces the pusher (+3.4) and makes a run that explodes in the same frame.
        var shot = f.Fire(T.Sphere3, rear[0].transform.position + new Vector3(0.4f, -1f, 0), Vector3.UnitY);
        Assert.True(f.host.RunUntil(() => shot.status != Sphere.Status.Flying, 1));
        Assert.True(shot.pendingReplacingPusher);
        Assert.True(f.host.RunUntil(() => !shot.IsInPlay, 1));

        Assert.False(front[2].IsInPlay);
        Assert.Equal(iced, rear[0].IsInPlay);
        Assert.Equal(0f, rear[3].speed, 3);
        Assert.True(f.RunUntilCalm(2));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.True(s.speed >= 0, $"{s.type} runs at {s.speed}"));
        Assert.Equal(0f, rear[3].speed, 3);
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Roll_back_begun_during_the_backward_effect_goes_on_when_the_effect_ends()
    {
        using var f = Fixture(1f);
        var front = f.Segment(9.5f, 0f, T.Sphere2, T.Sphere1);
        var rear = f.Segment(1.5f, 0.5f, T.Sphere1, T.Sphere3, T.Pusher);
        f.Settle();
        // The backward effect takes the standing front segment back at 2.5; the rear one, at
        // another speed, keeps its own.
        SphereController.Backward();
        f.host.RunFor(Const.BACKWARD_TIME - 0.4f);
        Assert.True(front[0].isBackwarding);
        // An explosion behind the front segment: it waits 0.3 s, then rolls back towards its colour.
        f.controller.Reverse(front[1], true);
        Assert.True(f.host.RunUntil(() => front[0].speed == Sphere.REVERSE_SPEED, 0.5f));
        Assert.True(f.host.RunUntil(() => !GameState.IsBackwarding(), 0.5f));

        f.host.Tick();
        Assert.Equal(-1, front[0].direction);
        Assert.Equal(Sphere.REVERSE_SPEED, front[0].speed, 3);
        Assert.True(f.RunUntilCalm(2));
        Assert.Same(front[1], rear[0].leader);
    }

    [Fact]
    public void Roll_back_catching_a_segment_the_backward_effect_takes_back_too_ends_the_reversal()
    {
        using var f = Fixture(1f);
        var front = f.Segment(7f, 0f, T.Sphere2, T.Sphere1);
        var rear = f.Segment(4f, 1f, T.Sphere1, T.Sphere3, T.Pusher);
        f.Settle();
        SphereController.Backward();
        f.host.Tick();
        Assert.Equal(-1, rear[0].direction);
        // Both segments go backwards; the front one rolls back faster, towards its colour.
        f.controller.Reverse(front[1], false);
        Assert.True(f.host.RunUntil(() => rear[0].leader == front[1], 1));
        Assert.True(f.RunUntilCalm(2));
        Assert.False(GameState.IsReversing());
        f.AssertLinksAgreeWithList();

        // The merged chain goes on with the rear's motion: the effect's end turns it forward at the
        // level speed instead of leaving it rolling towards the path start for good.
        Assert.True(f.host.RunUntil(() => !GameState.IsBackwarding(), Const.BACKWARD_TIME));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.Equal(1, s.direction));
        Assert.All(f.spheres, s => Assert.Equal(1f, s.speed, 3));
    }

    [Theory]
    // the run in the middle: the part behind leads a segment of its own
    [InlineData(2)]
    // the run at the front, head included: the part behind takes the head over
    [InlineData(0)]
    public void Part_behind_a_run_exploding_during_the_backward_effect_turns_forward_when_it_ends(int runAt)
    {
        using var f = Fixture(1f);
        var types = new List<T> { T.Sphere1, T.Sphere4, T.Sphere3, T.Sphere4, T.Sphere5, T.Pusher };
        types.InsertRange(runAt, [T.Sphere2, T.Sphere2, T.Sphere2]);
        var chain = f.Segment(8f, 1f, [.. types]);
        f.Settle();
        SphereController.Backward();
        f.host.RunFor(0.3f);
        Assert.Equal(-1, chain[0].direction);

        f.controller.OnListSpheresChanged(chain[runAt + 1], 3);
        var behind = chain[runAt + 3];
        Assert.True(behind.isHeader);
        Assert.True(f.host.RunUntil(() => !GameState.IsBackwarding(), Const.BACKWARD_TIME));
        f.host.RunFor(0.3f);
        Assert.Equal(1, behind.direction);
        Assert.Equal(1f, behind.speed, 3);
        Assert.False(GameState.IsReversing());
    }

    [Fact]
    public void Merge_and_removal_hand_a_pending_replacement_end_on_with_the_push()
    {
        using var f = Fixture(0f);
        var front = f.Segment(7f, 0f, T.Sphere1);
        var rear = f.Segment(6.2f, 0f, T.Sphere2, T.Sphere3, T.Pusher);
        f.Settle();
        // The rear head is pushed open and still owes the end of a replacement it caught up with.
        var head = rear[0];
        head.pushing = true;
        head.pendingEndReplacingPusher = true;
        head.SetSpeedAtOnce(Sphere.PUSH_SPEED + Sphere.REPLACE_SPEED);
        Assert.True(f.host.RunUntil(() => head.leader == front[0], 0.5f));
        Assert.True(front[0].pushing && front[0].pendingEndReplacingPusher);
        Assert.False(head.pushing || head.pendingEndReplacingPusher);

        // The front ball goes: the rear head leads again and takes the push with the end it owes.
        front[0].Explode();
        Assert.True(head.isHeader);
        Assert.True(head.pushing && head.pendingEndReplacingPusher);
        Assert.Equal(Sphere.PUSH_SPEED + Sphere.REPLACE_SPEED, head.speed, 3);
    }

    [Fact]
    public void Pushed_head_exploding_with_its_run_hands_the_push_and_the_owed_replacement_end_on()
    {
        using var f = Fixture(0f);
        var seg = f.Segment(8f, 0f, T.Sphere1, T.Sphere1, T.Sphere1, T.Sphere2, T.Sphere3, T.Pusher);
        f.Settle();
        var shot = f.Shoot(seg[4], T.Sphere4, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.True(seg[0].pushing);
        // The pushed part caught a replacement up on its way: it owes the replacement's end.
        seg[0].pendingEndReplacingPusher = true;
        seg[0].SetSpeedAtOnce(seg[0].speed + Sphere.REPLACE_SPEED);

        // Its front three explode (a bomb from the rain, say): the fourth ball leads the pushed part on.
        f.controller.OnListSpheresChanged(seg[0], 3);
        Assert.True(seg[3].isHeader);
        Assert.True(seg[3].pushing && seg[3].pendingEndReplacingPusher);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 1));
        Assert.True(f.RunUntilCalm(1));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.Equal(0f, s.speed, 3));
        f.AssertLinksAgreeWithList();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_correction_taken_off_a_speed_that_no_longer_holds_it_leaves_the_ball_standing(bool pushed, bool atOnce)
    {
        using var f = Fixture(1f);
        var head = f.Segment(5f, 0f, T.Sphere1, T.Sphere2)[0];
        f.Settle();
        head.pushing = pushed;
        if (atOnce) head.SetSpeedAtOnce(0f - Sphere.REPLACE_SPEED);
        else head.SetSpeed(0f - Sphere.REPLACE_SPEED);
        Assert.Equal(0f, head.speed);
        var x = f.X(head);
        f.host.Tick(5);
        Assert.True(f.X(head) >= x);
    }
}
