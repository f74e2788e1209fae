using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Chain;

/// <summary>
/// A bare level on the headless host: the template catalogue and one chain controller on a
/// straight path from (−5, 0) to (5, 0) (waypoints 0.5 apart), with no waves, so tests place
/// the balls themselves. <see cref="Segment"/> lays a segment at a path distance from the start.
/// </summary>
internal sealed class ChainFixture : IDisposable
{
    public const float START_X = -5f;
    public readonly HeadlessHost host;
    public readonly SphereController controller;
    public readonly PlayUtils catalogue;

    public ChainFixture(float speed = 1f, ulong seed = 1, int numColors = 5, float frameTime = 1f / 60f)
    {
        host = new HeadlessHost(frameTime, seed).MadeCurrent();
        CPrefs.Reset();
        ChainEvents.Reset();
        MainController.ResetEvents();
        LevelScene.ResetStatics();
        catalogue = new GameObject("PlayUtils", host).AddComponent<PlayUtils>();
        catalogue.CutColors(numColors);
        SphereController.attacks = new Attacks
        {
            speed = speed,
            numColors = numColors,
            paths = [StraightNodes()],
        };
        controller = new GameObject("SphereControllers", host).AddComponent<SphereController>();
        host.Tick(); // Start: path object and wave schedule (no waves)
        // Waypoints exactly 0.5 apart, so distances along the path are plain x differences.
        var w = controller.waypoints;
        w.Clear();
        for (int i = 0; i <= 20; i++) w.Add(new Vector3(START_X + 0.5f * i, 0, 0));
        controller.endSlowDownTime = 0;
    }

    static IReadOnlyList<Vector2> StraightNodes() => [new(START_X, 0), new(-START_X, 0)];

    public List<Sphere> spheres => controller.spheres;

    /// <summary>Appends a segment behind everything on the path: its head <paramref name="headDistance"/>
    /// along the path from the start, the others 0.52 behind each other. Balls start at <paramref name="speed"/>.</summary>
    public List<Sphere> Segment(float headDistance, float speed, params Sphere.Type[] types)
    {
        var result = new List<Sphere>();
        for (int i = 0; i < types.Length; i++)
        {
            var ball = controller.Spawn(i == 0, types[i]);
            Place(ball, headDistance - i * Sphere.SPACING);
            ball.SetSpeedAtOnce(speed);
            ball.tweeningTo = null;
            result.Add(ball);
        }
        return result;
    }

    /// <summary>A main controller that only counts (its level start is never run) and a score counter.</summary>
    public MainController AddMain()
    {
        var go = new GameObject("MainController", host);
        var main = go.AddComponent<MainController>();
        main.enabled = false;
        main.numPaths = 1;
        main.sphereControllers = [controller];
        go.AddComponent<ScoreNumber>();
        return main;
    }

    public int Score => ScoreNumber.instance?.Number ?? 0;

    public static Vector3 At(float distance) => new(START_X + distance, 0, 0);

    public static void Place(Sphere ball, float distance)
    {
        ball.transform.position = At(distance);
        ball.pathIndex = Math.Clamp((int)MathF.Floor(distance / 0.5f), 0, 19);
    }

    /// <summary>Runs the first frame of freshly placed balls (their creation step), then puts back the given speeds.</summary>
    public void Settle()
    {
        var speeds = spheres.ConvertAll(s => s.speed);
        host.Tick();
        for (int i = 0; i < spheres.Count && i < speeds.Count; i++)
        {
            spheres[i].SetSpeedAtOnce(speeds[i]);
            spheres[i].tweeningTo = null;
        }
    }

    /// <summary>A ball as the shooter fires it: from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public Sphere Fire(Sphere.Type type, Vector3 from, Vector3 direction)
    {
        var ball = SphereController.Spawn(type);
        ball.status = Sphere.Status.Preparing;
        ball.transform.position = from;
        ball.flight.direction = Vector3.Normalize(direction);
        ball.Fly();
        return ball;
    }

    /// <summary>A ball held in flight far from the chains: play is busy, as with a shot in the air.</summary>
    public Sphere InFlightElsewhere()
    {
        var ball = new GameObject("Elsewhere", host).AddComponent<Sphere>();
        ball.transform.position = new Vector3(100, 100, 0);
        GameState.BeginFlight(ball);
        return ball;
    }

    /// <summary>Fires from <paramref name="below"/> under <paramref name="target"/>, shifted by <paramref name="dx"/>
    /// along the path (+ towards the hole), straight up.</summary>
    public Sphere Shoot(Sphere target, Sphere.Type type, float dx, float below = 1.0f) =>
        Fire(type, target.transform.position + new Vector3(dx, -below, 0), Vector3.UnitY);

    /// <summary>Runs until nothing is flying, joining, reversing or replacing a pusher.</summary>
    public bool RunUntilCalm(float maxSeconds = 5f) => host.RunUntil(GameState.IsNormal, maxSeconds);

    public float X(Sphere s) => s.transform.position.X - START_X;

    /// <summary>Every pair linked leader→follower sits next to each other in the list, front first.</summary>
    public void AssertLinksAgreeWithList()
    {
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            if (s.follower is { } f) Assert.Same(f, i + 1 < spheres.Count ? spheres[i + 1] : null);
            if (s.leader is { } l) Assert.Same(l, i > 0 ? spheres[i - 1] : null);
        }
    }

    public void Dispose()
    {
        LevelScene.ResetStatics();
        ChainEvents.Reset();
    }
}
