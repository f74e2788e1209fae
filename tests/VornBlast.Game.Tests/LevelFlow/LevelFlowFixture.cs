using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>
/// A real level scene (catalogue, cannon, main controller, HUD, dialogs) over a hand-made
/// configuration whose only wave waits long enough that tests drive the flow themselves.
/// </summary>
internal sealed class LevelFlowFixture
{
    public readonly HeadlessHost host;
    public readonly MainController main;

    public LevelFlowFixture(int numPaths = 1, ItemConfig? items = null, ulong seed = 1, int level = 1, Action? beforeBuild = null)
    {
        host = LevelFlowStatics.Track(new HeadlessHost(seed: seed).MadeCurrent());
        LevelFlowStatics.Reset();
        MainController.ResetEvents();
        beforeBuild?.Invoke();
        LevelController.SetCurrentLevel(level);
        var paths = new List<IReadOnlyList<Vector2>> { new[] { new Vector2(-3, 0), new Vector2(3, 0) } };
        if (numPaths == 2) paths.Add(new[] { new Vector2(-3, 3), new Vector2(3, 3) });
        var attacks = new Attacks
        {
            numPaths = numPaths,
            paths = paths,
            score = 1000,
            itemConfig = items ?? new ItemConfig { maxItems = 0 },
            attacks = [new Attack { listBalls = "1 2 3", delay = 1000 }],
        };
        main = LevelScene.Build(host, attacks);
        main.levelOverride = level;
        host.Tick();
    }

    /// <summary>Fresh balls on path 0 standing in for an exploded run (only their positions matter).</summary>
    public List<Sphere> Run(int count, float x = 0, float y = 0)
    {
        var list = new List<Sphere>();
        var c = main.sphereControllers[0];
        for (int i = 0; i < count; i++)
        {
            var s = c.Spawn(false, Sphere.Type.Sphere1);
            c.spheres.Remove(s);
            s.transform.position = new Vector3(x + 0.52f * (i - count / 2), y, 0);
            list.Add(s);
        }
        return list;
    }

    public int Score => ScoreNumber.instance!.Number;
}
