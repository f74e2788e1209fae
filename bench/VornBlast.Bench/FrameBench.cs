using BenchmarkDotNet.Attributes;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using VornBlast.Game.Scenes;

namespace VornBlast.Bench;

/// <summary>One steady frame of a two-path level with 120 moving balls on each path (engine
/// included: updates, contacts, timers, tweens). Goal: at most 30 µs and 0 bytes per frame.
/// <see cref="inFlight"/>: the same while a shot is under way, so every chain ball's trigger
/// volume is on and the contact pass sees all of them.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    /// <summary>The chains turn about every this many frames so they roll to and fro for ever instead of into the hole.</summary>
    const int TURN_FRAMES = 512;

    ChainScene scene = null!;
    Sphere head0 = null!, head1 = null!;
    int frame;

    [Params(false, true)]
    public bool inFlight;

    internal ChainScene Scene => scene;

    [GlobalSetup]
    public void Setup()
    {
        scene = new ChainScene();
        head0 = scene.Path(0).spheres[0];
        head1 = scene.Path(1).spheres[0];
        if (inFlight)
        {
            // a shot that never arrives: a ball held in flight, far from the chains
            var shot = SphereController.Spawn(Sphere.Type.Sphere1);
            shot.transform.position = new System.Numerics.Vector3(100, 100, 0);
            GameState.BeginFlight(shot);
            for (int i = 0; i < 60; i++) Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (++frame % TURN_FRAMES == 0)
        {
            head0.direction = -head0.direction;
            head1.direction = -head1.direction;
        }
        scene.host.Step(ChainScene.FRAME);
    }

    [GlobalCleanup]
    public void Cleanup() => LevelScene.ResetStatics();
}
