using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Bench;

/// <summary>
/// A two-path level filled by hand: each path a zigzag over one half of the screen, long enough
/// for <see cref="BALLS_PER_PATH"/> balls with room to roll, no waves (so nothing is spawned while
/// measuring) and colours that never make a run on their own.
/// </summary>
internal sealed class ChainScene
{
    public const int BALLS_PER_PATH = 120;
    public const float LEVEL_SPEED = 0.5f;
    public const float FRAME = 1f / 60f;
    /// <summary>Path distance of each chain's head from its path start.</summary>
    public const float HEAD_DISTANCE = 70f;

    public readonly HeadlessHost host;
    public readonly MainController main;

    public ChainScene(ulong seed = 1)
    {
        // the benchmark's thread works on this scene's host from here on
        host = new HeadlessHost(FRAME, seed).MadeCurrent();
        CPrefs.Reset();
        var attacks = new Attacks
        {
            speed = LEVEL_SPEED,
            numPaths = 2,
            attacks = [],
            paths = [Zigzag(-3.3f, -0.2f), Zigzag(0.2f, 3.3f)],
        };
        main = LevelScene.Build(host, attacks);
        host.Tick(2); // level start, then the controllers' start: path objects
        foreach (var c in main.sphereControllers) Fill(c);
        // Past the preview balls' run and the heads' first frames.
        host.RunFor(16f);
    }

    public SphereController Path(int k) => main.sphereControllers[k];

    static IReadOnlyList<Vector2> Zigzag(float left, float right)
    {
        var nodes = new List<Vector2>();
        for (int row = 0; row < 22; row++)
        {
            float y = 6.0f - 0.55f * row;
            bool rightward = row % 2 == 0;
            nodes.Add(new Vector2(rightward ? left : right, y));
            nodes.Add(new Vector2(rightward ? right : left, y));
        }
        return nodes;
    }

    static void Fill(SphereController c)
    {
        c.endSlowDownTime = 0; // heads start at the level speed
        var w = c.waypoints;
        for (int i = 0; i < BALLS_PER_PATH; i++)
        {
            var ball = c.Spawn(i == 0, (Sphere.Type)(i % 5));
            float d = HEAD_DISTANCE - i * Sphere.SPACING;
            var p = c.GetPosition(w[0], 0, 1, d, out int index) ?? throw new InvalidOperationException("path too short");
            ball.transform.position = p;
            ball.pathIndex = index;
        }
    }
}
