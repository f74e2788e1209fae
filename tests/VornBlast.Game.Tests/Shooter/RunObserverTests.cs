/*
 * Compares two optimised counters with slower, plain recounts during real play by the autoplayer.
 * The first test holds RunObserver's totals of spawned, exploded and fallen balls against Recount,
 * which compares whole sets of balls. The second holds ShotPlanner's velocities against positions
 * remembered by ball. Both step in the same order: bot, host, then the observers, so both sides
 * see the same finished frame.
 */
using VornBlast.Engine;
using VornBlast.Sim;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Shooter;

/// <summary>The simulator's counts against a plain recount that compares the paths' balls as sets
/// after every frame: the observer skips that work on frames where no ball came or went.</summary>
public sealed class RunObserverTests : IDisposable
{
    [Theory]
    [InlineData(3, 5UL)]
    [InlineData(22, 2UL)]
    public void Counts_match_a_recount_made_after_every_frame(int level, ulong seed)
    {
        var host = new HeadlessHost(1f / 60f, seed).MadeCurrent();
        CPrefs.Reset();
        LevelScene.Build(host, level);
        var bot = Autoplayer.ForHeadless(host);
        var observer = new RunObserver();
        var recount = new Recount();
        // 2400 frames, or 40 seconds of play.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            bot.Step();
            host.Tick();
            observer.AfterFrame();
            recount.AfterFrame();
        }
        // Equal totals of zero would prove nothing, so the run must have produced both kinds of
        // event.
        Assert.True(recount.exploded > 0 && recount.spawned > 0, "the run should spawn and explode balls");
        Assert.Equal((recount.spawned, recount.exploded, recount.fallen), (observer.ballsSpawned, observer.ballsExploded, observer.ballsFallen));
    }

    sealed class Recount
    {
        HashSet<Sphere> seen = [];
        /// <summary>
        /// Never emptied: a shot that later joins a chain was fired rather than spawned, however
        /// long ago it left the cannon.
        /// </summary>
        readonly HashSet<Sphere> fired = [];
        public int spawned, exploded, fallen;

        public void AfterFrame()
        {
            if (BallShooter.instance?.flyingBall is { } f) fired.Add(f);
            var now = new HashSet<Sphere>(MainController.instance!.sphereControllers.Where(c => c != null).SelectMany(c => c.spheres));
            // Counts balls new to the paths, leaving out pushers and shots. If seen is {A, B} and
            // now is {B, C}, C has spawned unless it was fired.
            spawned += now.Count(s => !seen.Contains(s) && s.type != Sphere.Type.Pusher && !fired.Contains(s));
            // Balls that left the paths since the last frame: falling into the hole counts as
            // fallen, otherwise still being alive counts as exploded, and a ball that is neither
            // is not counted.
            foreach (var s in seen.Where(s => !now.Contains(s) && s.type != Sphere.Type.Pusher))
                if (s.isFallingHole) fallen++;
                else if (s.IsAlive) exploded++;
            // Must come last, since both counts above need the previous frame's set.
            seen = now;
        }
    }

    public void Dispose()
    {
        if (VornBlast.Engine.GameHost.Current != null) LevelScene.ResetStatics();
    }
}

/// <summary>The planner's ball speeds against a plain recount from the positions it saw one frame
/// before, by ball: it only looks a ball up when the ball is not where it was in the list.</summary>
public sealed class PlannerSpeedTests : IDisposable
{
    [Fact]
    public void Each_balls_speed_is_its_move_since_the_last_look_over_the_frame_time()
    {
        var host = new HeadlessHost(1f / 60f, 4).MadeCurrent();
        CPrefs.Reset();
        LevelScene.Build(host, 12);
        var bot = Autoplayer.ForHeadless(host);
        // Separate from the bot, so this test alone decides when it observes and with what frame
        // time.
        var planner = new ShotPlanner();
        var before = new Dictionary<Sphere, System.Numerics.Vector2>();
        int moved = 0, changedLists = 0, lastCount = -1;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            bot.Step();
            host.Tick();
            planner.Observe(1f / 60f);
            var seen = planner.visible;
            // Counts changes in list length, the frames on which balls may shift to other indices
            // and the planner has to look them up.
            if (seen.Count != lastCount) changedLists++;
            lastCount = seen.Count;
            var now = new Dictionary<Sphere, System.Numerics.Vector2>();
            for (int i = 0; i < seen.Count; i++)
            {
                var p = seen[i].transform.position;
                var at = new System.Numerics.Vector2(p.X, p.Y);
                now[seen[i]] = at;
                // A ball not seen one frame earlier has speed zero. A move of 0.02 units in one
                // frame gives 0.02 / (1/60) = 1.2 units per second.
                var expected = before.TryGetValue(seen[i], out var q) ? (at - q) / (1f / 60f) : System.Numerics.Vector2.Zero;
                // Compared exactly, without a tolerance; velocities[i] must belong to visible[i].
                Assert.Equal(expected, planner.velocities[i]);
                if (expected != System.Numerics.Vector2.Zero) moved++;
            }
            // Replaced rather than merged, so a ball that was out of sight for a frame starts
            // again from zero speed.
            before = now;
        }
        // Guards against a run too quiet to exercise moving balls and shifting lists.
        Assert.True(moved > 1000 && changedLists > 20, $"the run should roll balls and change the lists ({moved}, {changedLists})");
    }

    public void Dispose()
    {
        if (VornBlast.Engine.GameHost.Current != null) LevelScene.ResetStatics();
    }
}
