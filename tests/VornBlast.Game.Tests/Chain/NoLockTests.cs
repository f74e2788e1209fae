using VornBlast.Engine;
using VornBlast.Sim;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Scenes;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>States that no shot can resolve, and what the rules do with them: a chain standing in
/// the path start's clearance (the next wave waits for room there), black balls left without
/// partners, and a join whose room stopped opening.</summary>
public sealed class NoLockTests : IDisposable
{
    // each test's host is its own and starts fresh
    public void Dispose()
    {
        if (GameHost.Current != null) LevelScene.ResetStatics();
    }

    public enum StartState { Standing, RollingBack, AfterBackwardRun }

    [Theory]
    [InlineData(StartState.Standing)]
    [InlineData(StartState.RollingBack)]
    [InlineData(StartState.AfterBackwardRun)]
    public void Last_segment_inside_the_start_clearance_rolls_on_towards_the_hole(StartState state)
    {
        using var f = new ChainFixture(speed: 0.5f);
        f.AddMain();
        var front = f.Segment(6f, 0f, T.Sphere1, T.Sphere2);
        // the tail 0.4 from the path start: inside the room a new wave needs
        var last = f.Segment(1.44f, 0f, T.Sphere3, T.Sphere4, T.Sphere5);
        f.Settle();
        var head = last[0];
        switch (state)
        {
            case StartState.RollingBack:
                head.SetSpeedAtOnce(Sphere.REVERSE_SPEED);
                head.direction = -1;
                head.segment.motion.reversal = new Reversal();
                break;
            case StartState.AfterBackwardRun:
                head.speedBeforeBackwarding = 0;
                head.BeginBackwarding();
                f.host.Tick();
                head.EndBackwarding();
                break;
        }

        Assert.True(f.host.RunUntil(() => f.controller.DistanceToLast() >= SphereController.NEW_SEGMENT_ROOM, 5),
            $"tail still {f.controller.DistanceToLast():0.00} from the start, speed {head.speed}, direction {head.direction}");
        Assert.Equal(1, head.direction);
        Assert.Equal(0.5f, head.speed, 3);
        Assert.False(GameState.IsReversing());
        // the segment ahead of the gap is the gap rules' business, not this rule's
        Assert.Equal(0f, front[0].speed);
    }

    [Theory]
    // every wave out: nothing would ever move a standing chain again
    [InlineData(true, true)]
    // a wave still to come shoves it on when it arrives
    [InlineData(false, false)]
    public void A_standing_wave_pusher_pushes_again_once_every_wave_is_out(bool allSpawned, bool rolls)
    {
        using var f = new ChainFixture(speed: 0.5f);
        f.AddMain();
        f.host.RunFor(4f); // the fixture's empty schedule is over
        f.controller.completeSpawning = allSpawned;
        var front = f.Segment(8f, 0f, T.Sphere1, T.Sphere2);
        var last = f.Segment(5f, 0f, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        f.host.RunFor(0.5f);
        Assert.Equal(rolls ? 0.5f : 0f, last[0].speed, 3);
        Assert.Equal(0f, front[0].speed);
    }

    [Fact]
    public void Standing_segment_clear_of_the_start_is_left_standing()
    {
        using var f = new ChainFixture(speed: 0.5f);
        f.AddMain();
        var chain = f.Segment(4f, 0f, T.Sphere1, T.Sphere2, T.Sphere3);
        f.Settle();
        float at = f.X(chain[0]);
        f.host.RunFor(1f);
        Assert.All(chain, b => Assert.Equal(0f, b.speed));
        Assert.Equal(at, f.X(chain[0]), 4);
    }

    [Theory]
    // two blacks and their pusher, every wave out: they can never make a run of three
    [InlineData(true, new[] { T.Black, T.Sphere2, T.Black, T.Pusher }, false, true)]
    [InlineData(true, new[] { T.Black, T.Pusher }, false, true)]
    // a wave still to come may bring their partners
    [InlineData(false, new[] { T.Black, T.Black, T.Pusher }, false, false)]
    // a colour ball is still there to be shot at
    [InlineData(true, new[] { T.Black, T.Sphere2, T.Black, T.Pusher }, true, false)]
    public void Black_balls_that_can_never_meet_partners_leave_once_every_wave_is_out(
        bool allSpawned, T[] chain, bool keepColour, bool leave)
    {
        using var f = new ChainFixture(speed: 0.5f);
        f.AddMain();
        f.host.RunFor(4f); // the fixture's empty schedule is over
        f.controller.completeSpawning = allSpawned;
        var balls = f.Segment(6f, 0f, chain);
        f.Settle();
        // the colour ball between the blacks is cleared, as a shot of its colour would
        if (!keepColour && balls.Find(b => b.type == T.Sphere2) is { } colour)
        {
            colour.Explode();
            f.controller.ArrangeSpheres(false);
        }
        f.host.RunFor(1f);

        bool blacksLeft = f.spheres.Exists(b => b.type == T.Black);
        Assert.Equal(!leave, blacksLeft);
        if (leave) Assert.True(f.host.RunUntil(() => f.spheres.Count == 0, 3), "the path never emptied");
    }

    [Fact]
    public void Join_keeps_opening_its_room_when_a_rushing_wave_catches_the_part_behind()
    {
        // A standing chain, a ball going in between its second and third balls, and a wave
        // running in at nearly push speed that reaches the part behind while the room opens.
        using var f = new ChainFixture(speed: 0f, frameTime: 1f / 120f);
        f.AddMain();
        var chain = f.Segment(8f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        var wave = f.Segment(3f, 0f, T.Sphere1, T.Sphere2, T.Sphere1);
        f.Settle();

        var shot = f.Shoot(chain[2], T.Sphere5, 0.2f);
        Assert.True(f.host.RunUntil(() => shot.status == Sphere.Status.Joining && shot.join.leader != null, 1));
        Assert.Same(chain[1], shot.join.leader);
        for (int i = 0; i < wave.Count; i++) ChainFixture.Place(wave[i], f.X(chain[3]) - (i + 1) * Sphere.SPACING - 0.01f);
        foreach (var b in wave) b.SetSpeedAtOnce(3.4f);

        // pushed by 3.5 over its own 0 the part ahead would pull away from a 3.4 rear at 0.1 a second
        Assert.True(f.host.RunUntil(() => shot.status != Sphere.Status.Joining, 0.5f),
            $"still joining; ahead {chain[1].speed}, behind {chain[2].speed}");
        f.host.Tick();
        Assert.Same(shot, chain[2].leader);
        Assert.Same(chain[1], shot.leader);
        Assert.True(GameState.IsNormal());
        f.AssertLinksAgreeWithList();
    }

    /// <summary>The campaign's levels as they were when these runs locked; the retuned levels no
    /// longer reach the same states from the same seeds.</summary>
    static readonly string LockedLevels = Path.Combine(AppContext.BaseDirectory, "Chain", "LockedLevels");

    [Theory]
    // found by the invariant soak: a shot going into a standing chain while a wave rushes in
    // behind it; the room stopped opening and the shot hung between two balls for seconds
    [InlineData(50, 2178635224ul, 40f, true)]
    [InlineData(48, 1655367477ul, 40f, true)]
    // found by the level check: runs that never ended (a chain parked at the path start, lone
    // black balls, a roll-back stranded at the start)
    [InlineData(20, 9028ul, 600f, true)]
    [InlineData(29, 9008ul, 600f, true)]
    [InlineData(33, 9005ul, 600f, true)]
    [InlineData(43, 9014ul, 600f, true)]
    // the shipped level: a path cleared in the frame its last wave left out its pusher, which
    // nothing then reported complete
    [InlineData(13, 109ul, 600f, false)]
    public void Runs_that_once_locked_keep_every_invariant_and_end(int level, ulong seed, float seconds, bool asItWas)
    {
        var attacks = asItWas ? LevelLoader.Load(LockedLevels, level) : null;
        var run = LevelRun.Run(level, seed, seconds, autoplay: true, new Invariants(), attacks: attacks);
        if (seconds >= 600) Assert.NotEqual("running", run.outcome);
    }
}
