using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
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

/// <summary>
/// The event frames of a shot on the same 2 × 120-ball level: the first frame of the flight (every
/// chain ball's trigger volume comes on), the frame in which the fired ball hits the chain and is
/// inserted, and the frame in which its join completes and the run of four explodes. Each iteration builds the scene afresh and steps to the frame before the event.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25, invocationCount: 1)]
public class ShotBench
{
    ChainScene scene = null!;
    static int insertFrame = -1, explodeFrame = -1;

    /// <summary>Lays three balls of colour 3 near the rear of path 0 (its row above is still empty)
    /// and puts a shot of that colour 1.4 above the middle one, flying at it.</summary>
    static ChainScene Prepare()
    {
        var scene = new ChainScene();
        var c = scene.Path(0);
        const int middle = ChainScene.BALLS_PER_PATH - 4;
        for (int i = middle - 1; i <= middle + 1; i++) SphereController.ChangeSphereType(c.spheres[i], Sphere.Type.Sphere3);
        // Neighbours of other colours, so exactly four explode.
        SphereController.ChangeSphereType(c.spheres[middle - 2], Sphere.Type.Sphere1);
        SphereController.ChangeSphereType(c.spheres[middle + 2], Sphere.Type.Sphere2);
        var target = c.spheres[middle];
        var shot = SphereController.Spawn(Sphere.Type.Sphere3);
        shot.status = Sphere.Status.Preparing;
        var normal = Vector3.Normalize(Vector3.Cross(target.destination - target.transform.position, Vector3.UnitZ));
        if (normal.Y < 0) normal = -normal;
        shot.transform.position = target.transform.position + normal * 1.4f;
        shot.flight.direction = -normal;
        shot.Fly();
        return scene;
    }

    static void FindEventFrames()
    {
        if (insertFrame >= 0) return;
        var scene = Prepare();
        var c = scene.Path(0);
        int count = c.spheres.Count;
        for (int f = 1; f < 600 && explodeFrame < 0; f++)
        {
            scene.host.Step(ChainScene.FRAME);
            if (insertFrame < 0 && c.spheres.Count > count) insertFrame = f;
            if (c.spheres.Count < count) explodeFrame = f;
        }
        if (insertFrame < 0 || explodeFrame < 0) throw new InvalidOperationException("the shot never exploded a run");
        LevelScene.ResetStatics();
    }

    void StepTo(int eventFrame)
    {
        FindEventFrames();
        scene = Prepare();
        for (int f = 1; f < eventFrame; f++) scene.host.Step(ChainScene.FRAME);
    }

    [IterationSetup(Target = nameof(FirstFlightFrame))]
    public void BeforeFlight() => StepTo(1);

    [IterationSetup(Target = nameof(InsertFrame))]
    public void BeforeInsert() => StepTo(insertFrame);

    [IterationSetup(Target = nameof(ExplodeFrame))]
    public void BeforeExplode() => StepTo(explodeFrame);

    [Benchmark]
    public void FirstFlightFrame() => scene.host.Step(ChainScene.FRAME);

    [Benchmark]
    public void InsertFrame() => scene.host.Step(ChainScene.FRAME);

    [Benchmark]
    public void ExplodeFrame() => scene.host.Step(ChainScene.FRAME);

    [IterationCleanup]
    public void Cleanup() => LevelScene.ResetStatics();
}
