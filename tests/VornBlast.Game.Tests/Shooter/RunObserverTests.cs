using VornBlast.Engine;
using VornBlast.Sim;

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
        var host = new HeadlessHost(1f / 60f, seed);
        CPrefs.Reset();
        LevelScene.Build(host, level);
        var bot = Autoplayer.ForHeadless(host);
        var observer = new RunObserver();
        var recount = new Recount();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            bot.Step();
            host.Tick();
            observer.AfterFrame();
            recount.AfterFrame();
        }
        Assert.True(recount.exploded > 0 && recount.spawned > 0, "the run should spawn and explode balls");
        Assert.Equal((recount.spawned, recount.exploded, recount.fallen), (observer.ballsSpawned, observer.ballsExploded, observer.ballsFallen));
    }

    sealed class Recount
    {
        HashSet<Sphere> seen = [];
        readonly HashSet<Sphere> fired = [];
        public int spawned, exploded, fallen;

        public void AfterFrame()
        {
            if (BallShooter.instance?.flyingBall is { } f) fired.Add(f);
            var now = new HashSet<Sphere>(MainController.instance!.sphereControllers.Where(c => c != null).SelectMany(c => c.spheres));
            spawned += now.Count(s => !seen.Contains(s) && s.type != Sphere.Type.Pusher && !fired.Contains(s));
            foreach (var s in seen.Where(s => !now.Contains(s) && s.type != Sphere.Type.Pusher))
                if (s.isFallingHole) fallen++;
                else if (s.IsAlive) exploded++;
            seen = now;
        }
    }

    public void Dispose() => LevelScene.ResetStatics();
}
