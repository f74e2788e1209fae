using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>Joins that meet other motion on the path: a fast segment behind, a pusher replacement,
/// another evaluation of the path while the room is still opening. Every join must end, and
/// end the play states it started.</summary>
public sealed class JoinCompletionTests
{
    static ChainFixture Fixture(float speed)
    {
        var f = new ChainFixture(speed: speed, frameTime: 1f / 120f);
        f.AddMain();
        return f;
    }

    /// <summary>Starts a pusher replacement on a rear head the way touching a pusher does.</summary>
    static void Replacing(Sphere head, float levelSpeed)
    {
        head.SetSpeedAtOnce(levelSpeed + Sphere.REPLACE_SPEED);
        head.replacingPusher = true;
    }

    [Theory]
    // A rear head still fast from its start: the merged chain goes on at its speed.
    [InlineData(0f, false, 4.5f)]
    // A rear head closing a pusher's gap: the replacement ends and its 3.4 comes off.
    [InlineData(1f, true, 1f)]
    public void Ball_squeezed_between_a_faster_rear_segment_and_the_one_ahead_completes_its_join(
        float levelSpeed, bool replacing, float mergedSpeed)
    {
        using var f = Fixture(levelSpeed);
        var front = f.Segment(7f, 0f, T.Sphere1, T.Sphere2);
        var rear = f.Segment(5.6f, 0f, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        if (replacing) Replacing(rear[0], levelSpeed);
        else foreach (var b in rear) b.SetSpeedAtOnce(mergedSpeed);

        var shot = f.Shoot(rear[0], T.Sphere5, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.Same(rear[0], shot.join.follower);
        Assert.True(f.host.RunUntil(() => shot.join.leader != null || shot.status != Sphere.Status.Joining, 1));

        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 0.5f));
        f.host.Tick();
        Assert.Same(front[1], shot.leader);
        Assert.Same(shot, rear[0].leader);
        Assert.False(rear[0].replacingPusher);
        Assert.False(GameState.IsReplacingPusher());
        Assert.True(GameState.IsNormal());
        Assert.All(f.spheres, s => Assert.Equal(mergedSpeed, s.speed, 3));
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Ball_joining_just_ahead_of_a_segment_closing_in_fast_opens_its_room_at_once()
    {
        // The rear runs nearly as fast as a push (a wave rushing in): pushed open by 3.5 alone,
        // the front would pull away by 0.1 a second and the shooter would wait for seconds.
        using var f = Fixture(0f);
        var front = f.Segment(7f, 0f, T.Sphere1, T.Sphere2);
        var rear = f.Segment(5.6f, 3.4f, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();

        var shot = f.Shoot(rear[0], T.Sphere5, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.True(f.host.RunUntil(() => shot.join.leader != null || shot.status != Sphere.Status.Joining, 1));
        Assert.Same(front[1], shot.join.leader);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 0.4f));
        f.host.Tick();
        Assert.Same(shot, rear[0].leader);
        Assert.All(f.spheres, s => Assert.Equal(3.4f, s.speed, 3));
        Assert.True(GameState.IsNormal());
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Segment_caught_up_in_the_frame_a_join_completes_keeps_the_joined_chain_moving()
    {
        // A standing chain without a pusher (a wave still coming in), a ball going in between its
        // second and third balls, and the wave's first part running in at rush speed behind.
        using var f = Fixture(0f);
        var chain = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        // its last ball still at the path start, where a chain without a pusher does not stop
        var wave = f.Segment(3f, 4.5f, T.Sphere1, T.Sphere2, T.Sphere1, T.Sphere2, T.Sphere1, T.Sphere2, T.Sphere1, T.Sphere2, T.Sphere1);
        f.Settle();
        foreach (var b in wave) b.SetSpeedAtOnce(0);

        var shot = f.Shoot(chain[2], T.Sphere5, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.Same(chain[1], shot.join.leader);
        Assert.Same(chain[2], shot.join.follower);
        // one frame before the room is open the wave's head reaches the chain's last ball
        Assert.True(f.host.RunUntil(() => chain[2].GetDistance(chain[2], chain[1]) > 1.014f - Sphere.PUSH_SPEED / 120f, 1));
        for (int i = 0; i < wave.Count; i++) ChainFixture.Place(wave[i], f.X(chain[3]) - (i + 1) * Sphere.SPACING + 0.02f);
        Assert.True(f.controller.DistanceToLast() < SphereController.NEW_SEGMENT_ROOM);
        foreach (var b in wave) b.SetSpeedAtOnce(4.5f);
        f.host.Tick();

        Assert.Equal(Sphere.Status.Moving, shot.status);
        Assert.Same(chain[3], wave[0].leader);
        Assert.Same(shot, chain[2].leader);
        Assert.All(f.spheres, s => Assert.Equal(4.5f, s.speed, 3));
        f.AssertLinksAgreeWithList();
    }

    [Theory]
    // The new head explodes with the run behind it: the replacement must not outlive it.
    [InlineData(T.Sphere3)]
    // The new head catches the segment ahead: the replacement ends there.
    [InlineData(T.Sphere5)]
    public void Ball_joining_in_front_of_a_replacing_head_takes_the_replacement_over(T shotType)
    {
        const float level = 1f;
        using var f = Fixture(level);
        f.Segment(9.5f, 0f, T.Sphere1, T.Sphere2);
        var rear = f.Segment(4f, 0f, T.Sphere3, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        Replacing(rear[0], level);

        var shot = f.Shoot(rear[0], shotType, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.Null(shot.join.leader);
        Assert.True(f.host.RunUntil(() => shot.status != Sphere.Status.Joining, 1));
        if (shotType != T.Sphere3)
        {
            Assert.True(shot.isHeader);
            Assert.True(shot.replacingPusher);
            Assert.False(rear[0].replacingPusher);
            Assert.Equal(level + Sphere.REPLACE_SPEED, shot.speed, 3);
        }

        Assert.True(f.RunUntilCalm(5));
        f.host.Tick();
        Assert.False(GameState.IsReplacingPusher());
        // Either way the part behind goes on at the level speed, the 3.4 taken off.
        Assert.Equal(level, rear[2].speed, 3);
        Assert.Equal(level, rear[3].speed, 3);
        f.AssertLinksAgreeWithList();
    }

    [Theory]
    // The tail ahead of the joining ball differs from it: gap handling would stop it.
    [InlineData(T.Sphere5)]
    // ... or matches it: gap handling would roll it back onto the joining ball.
    [InlineData(T.Sphere2)]
    // The joining ball matches the ball behind it: taken for a segment end, it would be rolled
    // back itself, in a reversal nothing ends.
    [InlineData(T.Sphere3)]
    public void Gap_handling_while_a_ball_joins_leaves_the_room_opening(T shotType)
    {
        using var f = Fixture(0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        f.Settle();
        var shot = f.Shoot(seg[2], shotType, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.Same(seg[1], shot.join.leader);
        Assert.Same(seg[2], shot.join.follower);

        // Another evaluation of the path lands while the room opens (a rain bomb, a merge check).
        f.controller.ArrangeSpheres(false);
        Assert.Equal(Sphere.PUSH_SPEED, seg[0].speed, 3);

        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 1));
        Assert.True(f.RunUntilCalm(2));
        f.host.Tick();
        Assert.Equal(5, f.spheres.Count);
        Assert.Same(shot, f.spheres[2]);
        Assert.All(f.spheres, s => Assert.Equal(0f, s.speed, 3));
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Ball_spawned_while_a_shot_joins_behind_the_last_ball_is_not_linked_to_the_joining_ball()
    {
        try
        {
            var host = new HeadlessHost(1f / 60f, 5).MadeCurrent();
            CPrefs.Reset();
            MainController.ResetEvents();
            var main = LevelScene.Build(host, new Attacks
            {
                speed = 0.5f,
                numPaths = 1,
                attacks = [new Attack { listBalls = "1 2 3 4 5 1 2 3 4 5 1 2" }],
                paths = [[new(-5, 0), new(5, 0)]],
            });
            host.Tick(2);
            var c = main.sphereControllers[0];
            // Hold the chain with its last ball just short of the room a new ball needs.
            Assert.True(host.RunUntil(() => c.spheres.Count >= 4 && c.DistanceToLast() is >= 0.4f and < Sphere.SPACING, 10));
            var head = c.spheres[0];
            head.SetSpeedAtOnce(0);
            head.tweeningTo = null;
            host.Tick();
            var last = c.spheres[^1];

            // A shot from straight above joins behind the last ball; sliding in from off the path it
            // is far enough from the start for the schedule to spawn behind it.
            var shot = SphereController.Spawn(T.Sphere5);
            shot.status = Sphere.Status.Preparing;
            shot.transform.position = last.transform.position + new Vector3(-0.05f, 1.2f, 0);
            shot.flight.direction = -Vector3.UnitY;
            shot.Fly();
            Assert.True(host.RunUntil(() => shot.status != Sphere.Status.Flying, 1));
            Assert.Same(last, shot.join.leader);
            while (shot.status == Sphere.Status.Joining)
            {
                host.Tick();
                Assert.All(c.spheres, s => Assert.NotEqual(Sphere.Status.Joining, s.leader?.status));
            }
            Assert.Same(last, shot.leader);
            head.SetSpeedAtOnce(1f);
            Assert.True(host.RunUntil(() => c.spheres[^1] != shot, 2));
            host.Tick();
            Assert.Same(shot, c.spheres[^1].leader);
            for (int i = 1; i < c.spheres.Count; i++) Assert.Same(c.spheres[i - 1], c.spheres[i].leader);
        }
        finally
        {
            LevelScene.ResetStatics();
        }
    }

    [Fact]
    public void Part_cut_off_behind_an_insertion_goes_on_with_the_heads_speed_of_that_moment()
    {
        using var f = Fixture(0f);
        var seg = f.Segment(7f, 3f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        f.host.Tick(); // every follower has copied 3.0
        var shot = f.Fire(T.Sphere5, seg[2].transform.position + new Vector3(0.15f, -0.45f, 0), Vector3.UnitY);

        // Between two frames the head slows (a merge ahead drops a replacement's 3.4, say) and,
        // in the same moment, the shot lands in the middle of its segment.
        seg[0].SetSpeedAtOnce(0.5f);
        shot.OnTriggerEnter(seg[2].trigger!);
        Assert.Same(seg[1], shot.join.leader);
        Assert.Same(seg[2], shot.join.follower);
        Assert.Equal(0.5f + Sphere.PUSH_SPEED, seg[0].speed, 3);
        Assert.Equal(0.5f, seg[2].speed, 3);

        // The room opens at 3.5 a second: the join is done well within a fifth of a second.
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 0.2f));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.Equal(0.5f, s.speed, 3));
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Joining_ball_whose_follower_explodes_meanwhile_is_not_linked_to_it()
    {
        using var f = Fixture(0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Pusher);
        f.Settle();
        var pusher = seg[2];
        var shot = f.Shoot(seg[1], T.Sphere3, -0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.Same(seg[1], shot.join.leader);
        Assert.Same(pusher, shot.join.follower);

        // A rear head reaches the pusher: it explodes and shrinks away for 0.4 s.
        pusher.Explode();
        Assert.True(pusher.IsAlive);
        Assert.Null(shot.join.follower);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 0.3f));
        f.host.Tick();
        Assert.Null(shot.follower);
        Assert.Same(seg[1], shot.leader);
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Join_whose_part_behind_was_stopped_meanwhile_never_leaves_the_chain_running_backwards()
    {
        using var f = Fixture(0f);
        f.Segment(9f, 0f, T.Sphere5);
        var seg = f.Segment(8.2f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        Replacing(seg[0], 0f);
        // A shot in the middle pushes the replacing part ahead open; that part then catches the ball
        // ahead and owes the replacement's end; the part behind is stopped by gap handling.
        var shot = f.Shoot(seg[2], T.Sphere4, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining, 1));
        Assert.True(f.host.RunUntil(() => seg[0].leader != null, 0.5f));
        f.controller.Stop(seg[4]);

        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Moving, 1));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.True(s.speed >= 0, $"{s.type} runs at {s.speed}"));
        Assert.True(f.RunUntilCalm(1));
        f.AssertLinksAgreeWithList();
    }
}
