/*
 * Steps small chains on a headless host and compares positions, speeds and directions with values
 * worked out from speed and elapsed time. Changes are made on a segment's head, or through static
 * effects such as backward and pause, and followers are expected to take them over through their
 * links. Time comes from the fixture's frame length, so a test controls exactly how far a head
 * gets before it looks. The last two tests hold follower placement to bit-exact agreement with
 * GetPosition, the general walk along the path.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>How headers advance, followers follow, speeds change and the backward effect turns segments.</summary>
public sealed class MotionTests
{
    [Fact]
    public void Header_advances_speed_times_dt_and_keeps_its_segment_until_it_passes_the_waypoint()
    {
        using var f = new ChainFixture(frameTime: 0.02f);
        var head = f.Segment(1.2f, 1f, T.Sphere1)[0];
        f.Settle();
        float x = f.X(head);
        f.host.Tick();
        Assert.Equal(x + 0.02f, f.X(head), 4);
        Assert.Equal(2, head.pathIndex);
        // One step of 0.02 and then 0.3 s at speed 1 take the head from 1.2 to 1.52, just over the
        // waypoint, so the index changes only now.
        f.host.RunFor(0.3f); // passes the waypoint at 1.5
        Assert.Equal(3, head.pathIndex);
    }

    [Theory]
    [InlineData(T.Sphere2, 1)]
    [InlineData(T.Pusher, 0)]
    public void Header_passing_the_last_waypoint_falls_and_only_balls_count_as_lost(T type, int lost)
    {
        using var f = new ChainFixture(frameTime: 0.02f);
        var main = f.AddMain();
        // One step of 0.02 from 9.99 carries the head over the end, so a single tick decides the
        // outcome. A pusher leaves the list just as a ball does, but adds nothing to the loss
        // count.
        var head = f.Segment(9.99f, 1f, type)[0];
        f.host.Tick();
        Assert.True(head.isFallingHole);
        Assert.Equal(Sphere.Status.Destroyed, head.status);
        Assert.Empty(f.spheres);
        Assert.Equal(lost, main.numBallFallHoles);
    }

    [Theory]
    // stopped after a shot that made no match, the wave still coming in: it rolls on with its pusher
    [InlineData(0f, false, 1f)]
    // taken back by the backward effect from standing: it rolls on forward once the effect ends
    [InlineData(0f, true, 1f)]
    // already rolling: the pusher changes nothing
    [InlineData(1f, false, 1f)]
    public void Wave_closing_pusher_sets_a_standing_last_segment_rolling(float speed, bool backward, float after)
    {
        using var f = new ChainFixture(speed: 1f, frameTime: 0.02f);
        f.AddMain();
        var chain = f.Segment(6f, speed, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Settle();
        if (backward)
        {
            // The effect takes a standing head too. The tick lets it begin before the pusher is
            // added, so the pusher joins a chain that is already going backward.
            SphereController.Backward();
            f.host.Tick();
            Assert.True(chain[0].isBackwarding);
        }
        var pusher = f.controller.SpawnClosingPusher();
        Assert.Same(chain[^1], pusher.leader);
        // True at once in the rows without the effect. In the other row the rolling speed has to
        // be there after the backward run has ended, not just when the pusher joins.
        Assert.True(f.host.RunUntil(() => !GameState.IsBackwarding(), Const.BACKWARD_TIME + 0.1f));
        f.host.RunFor(0.1f);
        Assert.All(f.spheres, s => Assert.Equal(after, s.speed, 3));
        Assert.Equal(1, chain[0].direction);
    }

    [Fact]
    public void Trace_runs_the_path_by_itself_and_is_not_counted_in_the_hole()
    {
        using var f = new ChainFixture();
        var main = f.AddMain();
        var trace = f.host.Instantiate(f.catalogue.trace[0]).GetComponent<Trace>()!;
        trace.Init(f.controller);
        f.host.RunFor(1f);
        Assert.True(f.X(trace) > 3f, "trace did not move");
        f.host.RunFor(2f);
        // After 3 s in all the trace has reached the end and is gone, with no ball counted as lost
        // and no entry left in the controller's list.
        Assert.False(trace.IsAlive);
        Assert.Equal(0, main.numBallFallHoles);
        Assert.Empty(f.spheres);
    }

    [Fact]
    public void Header_moving_backward_does_not_get_past_the_path_start()
    {
        using var f = new ChainFixture();
        var head = f.Segment(0.3f, 1f, T.Sphere1)[0];
        f.Settle();
        // Turned by hand and not by an effect, so no effect's end can account for the forward turn
        // checked below.
        head.direction = -1;
        float least = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            f.host.Tick();
            least = MathF.Min(least, f.X(head));
            Assert.True(head.pathIndex >= 0);
        }
        // The head has to reach the start and stop there: turning early would fail this range as
        // much as running past it.
        Assert.InRange(least, -0.02f, 0.02f);
        // standing at the start it would keep the next wave out: it goes on forward
        Assert.Equal(1, head.direction);
    }

    [Fact]
    public void Follower_whose_place_would_lie_before_the_path_start_keeps_its_position()
    {
        using var f = new ChainFixture();
        var seg = f.Segment(0.3f, 0.5f, T.Sphere1, T.Sphere2);
        // The leader at 0.3 puts the follower's place at 0.3 - 0.52 = -0.22, which is off the
        // path, so it has to stay where it was first put.
        var kept = seg[1].transform.position;
        f.Settle();
        f.host.Tick(6); // leader still under 0.52 from the start
        Assert.True(f.X(seg[0]) < 0.52f);
        Assert.Equal(kept, seg[1].transform.position);
        // Another 0.6 s at speed 0.5 adds 0.3 and takes the leader past 0.6. The follower's place
        // is now on the path, and it is set there.
        f.host.RunFor(0.6f);
        Assert.Equal(f.X(seg[0]) - 0.52f, f.X(seg[1]), 3);
    }

    [Fact]
    public void Followers_sit_one_spacing_behind_and_copy_the_leaders_motion()
    {
        using var f = new ChainFixture();
        var seg = f.Segment(4f, 1f, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Settle();
        // Only the head is changed; the others have to pick up the 2 through their links.
        seg[0].SetSpeedAtOnce(2f);
        f.host.RunFor(0.5f);
        Assert.Equal(f.X(seg[0]) - 0.52f, f.X(seg[1]), 3);
        Assert.Equal(f.X(seg[0]) - 1.04f, f.X(seg[2]), 3);
        Assert.All(seg, s => Assert.Equal(2f, s.speed));
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(0f, false)]
    [InlineData(4f, true)]
    public void SetSpeed_restarts_a_pending_slow_down_unless_the_head_is_pushed(float remaining, bool pushed)
    {
        using var f = new ChainFixture(speed: 0.5f, frameTime: 0.02f);
        var head = f.Segment(1f, 0f, T.Sphere1)[0];
        f.Settle();
        head.pushing = pushed;
        head.tweeningTo = 0.5f;
        // The slow-down ends at a fixed time, so a new speed is spread over whatever is left. With
        // 4 s left, 3 falls to 0.5 in a straight line and is 3 - 2.5 / 2 = 1.75 after 2 s. With
        // nothing left, the target applies at once.
        f.controller.endSlowDownTime = f.host.Time.time + remaining;
        head.SetSpeed(3f);
        if (pushed)
        {
            // A pushed head holds its 3, and the target stays pending instead of being dropped.
            f.host.RunFor(1f);
            Assert.Equal(3f, head.speed);
            Assert.Equal(0.5f, head.tweeningTo);
        }
        else if (remaining == 0)
        {
            Assert.Equal(0.5f, head.speed);
        }
        else
        {
            Assert.Equal(3f, head.speed);
            f.host.RunFor(2f);
            Assert.Equal(1.75f, head.speed, 1);
            f.host.RunFor(2.1f);
            Assert.Equal(0.5f, head.speed);
            Assert.Null(head.tweeningTo);
        }
    }

    [Fact]
    public void New_chain_head_starts_at_4_and_slows_linearly_to_the_level_speed()
    {
        using var f = new ChainFixture(speed: 0.5f);
        // With 2 s left, the drop from 4 to 0.5 runs at 1.75 a second: 2.25 after one second, and
        // exactly 0.5 once the time is up.
        f.controller.endSlowDownTime = f.host.Time.time + 2f;
        var head = f.controller.Spawn(true, T.Sphere1);
        f.host.Tick();
        Assert.InRange(head.speed, 3.9f, 4.0f);
        f.host.RunFor(1f);
        Assert.Equal(2.25f, head.speed, 1);
        f.host.RunFor(1.1f);
        Assert.Equal(0.5f, head.speed);
    }

    [Fact]
    public void Backward_turns_heads_at_level_speed_and_the_pusher_wheels_follow()
    {
        using var f = new ChainFixture(speed: 1f);
        f.AddMain();
        var seg = f.Segment(8.5f, 1f, T.Sphere1, T.Sphere2, T.Pusher);
        var other = f.Segment(1f, 0.3f, T.Sphere3); // not at level speed: keeps going
        f.Settle();
        var pusher = (Pusher)seg[2];
        SphereController.Backward();
        f.host.Tick(2);
        // The turn is carried by direction, while speed holds the plain rate; the position check
        // below confirms that the two together move the head back.
        Assert.Equal(-1, seg[0].direction);
        Assert.Equal(Sphere.BACKWARD_SPEED, seg[0].speed);
        Assert.Equal("backward", pusher.anim1!.currentState);
        Assert.Equal(1, other[0].direction);
        float x = f.X(seg[0]);
        f.host.RunFor(0.5f);
        Assert.True(f.X(seg[0]) < x);
        f.host.RunFor(1f);
        // Once the effect has run out, the head must have both its forward direction and its exact
        // earlier speed back.
        Assert.False(GameState.IsBackwarding());
        Assert.Equal(1, seg[0].direction);
        Assert.Equal(1f, seg[0].speed);
        Assert.Equal("forward", pusher.anim2!.currentState);
    }

    [Fact]
    public void Pause_stops_heads_at_level_speed_for_five_seconds()
    {
        using var f = new ChainFixture(speed: 1f);
        f.AddMain();
        // At 1.1 this head is not at level speed, so the pause passes it over. In 4.9 s it covers
        // 5.39, more than the 5 checked below, and gets to about 9.39, still short of the path's
        // end.
        var fast = f.Segment(4f, 1.1f, T.Sphere3);
        var slow = f.Segment(2f, 1f, T.Sphere1, T.Sphere2);
        f.Settle();
        SphereController.Pause();
        float xs = f.X(slow[0]), xf = f.X(fast[0]);
        f.host.RunFor(4.9f);
        Assert.Equal(xs, f.X(slow[0]), 4);
        Assert.True(f.X(fast[0]) > xf + 5f);
        f.host.RunFor(0.3f);
        Assert.False(SphereController.isPausing);
        f.host.Tick(2);
        Assert.True(f.X(slow[0]) > xs);
    }

    /// <summary>
    /// Raw bits make the comparison stricter than float equality, which takes 0 and -0 as the same.
    /// </summary>
    static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void Each_follower_ends_the_step_one_spacing_behind_where_its_leader_reads_bit_for_bit()
    {
        using var f = new ChainFixture(frameTime: 0.02f);
        // far off the origin, a position rounds on its way into the controller's space and back
        f.controller.transform.position = new Vector3(1000.3f, -700.7f, 0);
        var balls = f.Segment(7f, 1f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5);
        f.Settle();
        // As a child of the controller, the probe takes a position through the same conversion to
        // local space and back as a ball. Comparing with the computed point directly could fail on
        // rounding alone.
        var probe = new GameObject("probe", f.host);
        probe.transform.SetParent(f.controller.transform, false);
        for (int frame = 0; frame < 6; frame++)
        {
            f.host.Tick();
            for (int i = 1; i < balls.Count; i++)
            {
                var ahead = balls[i - 1];
                // Worked out from where the leader stands after this step, so a follower placed
                // from its leader's previous position would fail.
                var p = f.controller.GetPosition(ahead.transform.position, ahead.pathIndex, -1, Sphere.SPACING, out int index);
                Assert.NotNull(p);
                Assert.Equal(index, balls[i].pathIndex);
                Assert.Equal(Bits(probe.transform.SetPosition(p.Value)), Bits(balls[i].transform.position));
            }
        }
    }
    // A follower's place is found by its own walk back along the path: the general one's answer,
    // bit for bit, on a path with short, long and zero-length segments, from every stretch of it,
    // off its ends and from a position that is not a number.
    [Fact]
    public void A_followers_place_is_the_general_walk_back_one_spacing_bit_for_bit()
    {
        using var f = new ChainFixture();
        var w = f.controller.waypoints;
        // The controller's own list is refilled in place, so GetPosition walks the same path that
        // PlaceBehind is handed as an argument. Several stretches are far shorter than the 0.52
        // spacing, so one walk back can cross more than one waypoint.
        w.Clear();
        w.AddRange([new(-5, 0, 0), new(-4.9f, 0.05f, 0), new(-4.9f, 0.05f, 0), new(-3.1f, 0.7f, 0), new(-3f, 0.71f, 0),
            new(0.3f, -2.2f, 0.1f), new(0.31f, -2.2f, 0.1f), new(0.33f, -2.21f, 0.1f), new(4, 1, 0)]);
        var rng = new Rng(3);
        // The edge cases come first: a position that is not a number, both ends of the path, and
        // indices one below and one above the valid range.
        var markers = new List<(Vector3 at, int index)> { (new(float.NaN, 0, 0), 3), (w[0], 0), (w[^1], w.Count - 1), (w[3], -1), (w[3], w.Count) };
        // Eight stretches with 40 random points each add 320 markers; those on the zero-length
        // stretch all fall on one point.
        for (int k = 0; k + 1 < w.Count; k++)
            for (int n = 0; n < 40; n++)
                markers.Add((Vector3.Lerp(w[k], w[k + 1], rng.Range(0f, 1f)), k));
        foreach (var (at, index) in markers)
        {
            var general = f.controller.GetPosition(at, index, -1, Sphere.SPACING, out int generalIndex);
            int placedIndex = -7; // set only with a place
            var p = f.controller.PlaceBehind(w, at, index, ref placedIndex, out bool placed);
            // The two report a missing place differently: GetPosition returns null, while
            // PlaceBehind clears placed and must leave the index it was given untouched.
            Assert.Equal(general != null, placed);
            if (!placed)
            {
                Assert.Equal(-7, placedIndex);
                continue;
            }
            Assert.Equal(generalIndex, placedIndex);
            Assert.Equal(Bits(general!.Value), Bits(p));
        }
    }
}
