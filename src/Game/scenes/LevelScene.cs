using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Scenes;

/// <summary>
/// Builds scene 2, the level: the template catalogue, the main controller (which loads the level
/// and creates the chain controllers when it starts) and the cannon's object. Level-wide statics
/// are reset here, so a level never inherits the previous one's census, pause or play state.
/// The level flow adds its objects in <see cref="BuildLevelFlow"/>.
/// </summary>
public static partial class LevelScene
{
    public const int BUILD_INDEX = 2;
    public const string NAME = "Level";

    /// <summary>The level stored as current in the progress store.</summary>
    public static MainController Build(GameHost host) => Build(host, null, null, null);

    /// <summary>The level stored as current, from the start the server issued for its run (null: as the host stands).</summary>
    public static MainController Build(GameHost host, LevelStartState? start) => Build(host, null, null, start);

    /// <summary>A given level number (tests, the simulator, <c>--level N</c>), from a given start when there is one.</summary>
    public static MainController Build(GameHost host, int level, LevelStartState? start = null) => Build(host, level, null, start);

    /// <summary>A given configuration, read from no file.</summary>
    public static MainController Build(GameHost host, Attacks attacks) => Build(host, null, attacks, null);

    /// <summary>Level <paramref name="level"/> played with a given configuration (a level file kept elsewhere).</summary>
    public static MainController Build(GameHost host, int level, Attacks attacks) => Build(host, level, attacks, null);

    static MainController Build(GameHost host, int? level, Attacks? attacks, LevelStartState? start)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var building = host.Enter();
        ResetStatics();
        if (start?.boosters is { } stock) LevelRunStart.UseRunBoosters(stock);
        host.Camera.position = System.Numerics.Vector2.Zero;
        host.Camera.orthographicSize = PlayArea.VIEW_HALF_HEIGHT;

        var catalogue = new GameObject("PlayUtils", host);
        catalogue.AddComponent<PlayUtils>();

        var shooter = new GameObject("BallShooter", host);
        BallShooter.Build(shooter);

        var main = new GameObject("MainController", host);
        var controllers = new GameObject("SphereControllers", host);
        var mc = main.AddComponent<MainController>(m =>
        {
            m.levelOverride = level;
            m.attacksOverride = attacks;
            m.sphereControllersObject = controllers;
        });
        BuildLevelFlow(host, mc);
        if (start != null)
        {
            // the run starts where its start says, right where its replay notes it
            host.Rng.Seed = start.seed;
            host.Rng.State = start.rngState;
            host.Time.timeScale = 1;
        }
        ReplayRecorder.AttachTo(host);
        return mc;
    }

    /// <summary>Clears every level-wide static the chain keeps.</summary>
    public static void ResetStatics()
    {
        GameState.Init();
        GameState.pauseGame = false;
        SphereController.ResetStatics();
        MainController.instance = null;
        BallShooter.instance = null;
        PlayUtils.instance = null;
        Paths.instance = null;
    }

}
