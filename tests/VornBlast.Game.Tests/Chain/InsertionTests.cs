/*
 * These tests fire a ball at a hand-placed chain on the fixture's straight path and follow it from
 * Flying through Joining to Moving or Destroyed. A typical test lays a segment, calls Settle so
 * the balls' first frame is over and their speeds are restored, fires, and then steps the host
 * until the status changes. The checks cover the list order, leader and follower links, speeds,
 * the pushing flag and the per-colour census. Calm, as GameState reports it, means that the shot
 * has left no join open.
 */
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

/// <summary>A fired ball joining a chain: side choice, pushing open, completing the join.</summary>
public sealed class InsertionTests
{
    /// <summary>
    /// The places lie one 0.52 spacing ahead of and behind s. For the first three rows q is about
    /// 0.74 from both, so aim decides, and straight up is a tie that goes behind. In the fourth row
    /// q is about 0.50 from the front place and 0.94 from the back one, so distance decides against
    /// the aim.
    /// </summary>
    [Theory]
    // q directly under s, equally far from both places: the clearly better aimed one wins, else behind.
    [InlineData(0f, -0.52f, -0.52f, 0.52f, false)]
    [InlineData(0f, -0.52f, 0.52f, 0.52f, true)]
    [InlineData(0f, -0.52f, 0f, 1f, false)]
    // Clearly nearer the front place: front, however it is aimed.
    [InlineData(0.3f, -0.45f, -1f, 0f, true)]
    // Clearly nearer the back place: behind.
    [InlineData(-0.3f, -0.45f, 1f, 0f, false)]
    public void Side_choice_prefers_the_clearly_nearer_then_the_clearly_better_aimed_place(
        float qx, float qy, float dirX, float dirY, bool front)
    {
        using var f = new ChainFixture();
        var s = f.Segment(4f, 0f, T.Sphere1)[0];
        var q = s.transform.position + new Vector3(qx, qy, 0);
        Assert.Equal(front, Sphere.ChooseFront(s, q, new Vector3(dirX, dirY, 0)));
    }

    [Fact]
    public void Inserting_mid_segment_pushes_the_part_ahead_open_then_the_whole_segment_runs_on()
    {
        using var f = new ChainFixture(speed: 1f, frameTime: 1f / 120f);
        // No neighbours share a colour and Sphere3 occurs nowhere else, so the shot makes no match
        // and the count can grow from six to seven.
        var seg = f.Segment(6f, 1f, T.Sphere1, T.Sphere2, T.Sphere1, T.Sphere2, T.Sphere1, T.Pusher);
        f.Settle();
        // Aimed 0.2 towards the hole from seg[2], so it joins in front of that ball and takes
        // index 2 in the list.
        var shot = f.Shoot(seg[2], T.Sphere3, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.True(seg[0].pushing);
        // The pushing flag is set as the join begins, but the raised speed is checked one frame
        // later. Only the part ahead speeds up; seg[4], behind the gap, keeps 1.
        f.host.Tick();
        Assert.Equal(1f + Sphere.PUSH_SPEED, seg[0].speed, 3);
        Assert.Equal(1f, seg[4].speed, 3);
        Assert.True(f.RunUntilCalm(1));
        Assert.Equal(7, f.spheres.Count);
        Assert.Same(shot, f.spheres[2]);
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.Equal(1f, s.speed, 3));
        Assert.All(f.spheres, s => Assert.Equal(1, s.direction));
        Assert.False(seg[0].pushing);
        f.AssertLinksAgreeWithList();
        Assert.Equal(1, SphereController.CensusCount(T.Sphere3));
    }

    [Fact]
    public void Joining_behind_a_stopped_segment_tail_completes_after_the_join_time_and_leaves_it_stopped()
    {
        // The segment stands still although the level speed is 1, so a join that wrongly set the
        // chain moving would be seen.
        const float speed = 0f;
        using var f = new ChainFixture(speed: 1f, frameTime: 1f / 120f);
        var seg = f.Segment(6f, speed, T.Sphere1, T.Sphere2);
        f.Settle();
        // Fired along the path from 1.2 behind the tail, so it meets the tail from behind and has
        // a leader but no follower.
        var shot = f.Fire(T.Sphere3, seg[1].transform.position + new Vector3(-1.2f, 0, 0), Vector3.UnitX);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.Same(seg[1], shot.join.leader);
        Assert.Null(shot.join.follower);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 1));
        float took = f.host.Time.time - shot.join.startTime;
        // Completion is only noticed at a frame's end, hence the allowance of two frames above the
        // join time.
        Assert.InRange(took, Sphere.JOIN_TIME, Sphere.JOIN_TIME + 2f / 120f);
        f.host.Tick();
        Assert.Same(seg[1], shot.leader);
        Assert.All(f.spheres, s => Assert.Equal(speed, s.speed, 3));
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Joining_ball_whose_neighbours_are_gone_is_removed_and_ends_the_join()
    {
        using var f = new ChainFixture(speed: 0f, frameTime: 1f / 120f);
        var seg = f.Segment(6f, 0f, T.Sphere1, T.Sphere2);
        f.Settle();
        var shot = f.Fire(T.Sphere3, seg[1].transform.position + new Vector3(-1.2f, 0, 0), Vector3.UnitX);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        // The tail is the joining ball's leader. With the head gone as well, nothing is left to
        // join, so the next frame must remove the shot and take it out of the census.
        seg[1].MyDestroy();
        seg[0].MyDestroy();
        f.host.Tick();
        Assert.Equal(Sphere.Status.Destroyed, shot.status);
        Assert.Empty(f.spheres);
        Assert.True(GameState.IsNormal());
        Assert.Equal(0, SphereController.CensusCount(T.Sphere3));
    }

    [Fact]
    public void Join_whose_place_lies_before_the_path_start_is_dropped_and_the_pushed_part_slows_again()
    {
        using var f = new ChainFixture(speed: 1f, frameTime: 1f / 120f);
        var seg = f.Segment(0.6f, 1f, T.Sphere1, T.Sphere2); // the tail sits 0.08 from the start
        f.Settle();
        // As placed, a spot one spacing behind the tail would be at 0.08 - 0.52 = -0.44, before
        // the path begins.
        var shot = f.Fire(T.Sphere3, seg[1].transform.position + new Vector3(-0.3f, -1.2f, 0), Vector3.UnitY);
        Assert.True(f.host.RunUntil(() => shot.status != Sphere.Status.Flying, 1));
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Destroyed, 0.5f));
        f.host.Tick();
        // Dropping the join must also undo the push, or the front ball would keep running ahead of
        // the other.
        Assert.False(seg[0].pushing);
        Assert.Equal(1f, seg[0].speed, 3);
        Assert.Equal(1f, seg[1].speed, 3);
        Assert.True(GameState.IsNormal());
        Assert.Equal(2, f.spheres.Count);
    }

    [Fact]
    public void Flying_ball_passes_through_a_pusher_and_forgets_it_once_clear()
    {
        using var f = new ChainFixture(speed: 0f, frameTime: 1f / 120f);
        var seg = f.Segment(6f, 0f, T.Sphere1, T.Pusher);
        f.Settle();
        // Fired upwards 0.15 behind the pusher's centre, close enough to touch it. The touch is
        // remembered in touchedPusher while the ball keeps flying, and the chain still has two
        // balls at the end.
        var shot = f.Shoot(seg[1], T.Sphere3, -0.15f);
        Assert.True(f.host.RunUntil(() => shot.flight.touchedPusher != null, 1));
        Assert.Equal(Sphere.Status.Flying, shot.status);
        Assert.True(f.host.RunUntil(() => shot.flight.touchedPusher == null, 1));
        Assert.Equal(Sphere.Status.Flying, shot.status);
        Assert.Equal(2, f.spheres.Count);
    }
}
