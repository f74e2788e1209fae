using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Scenes;

/// <summary>
/// The level scene's door: online, a level is built only from a start the server issued for
/// it. Until one is here a small "Starting level…" screen asks the server for it and loads the
/// level again once it came; a server that does not answer in time (or refuses an ordinary
/// level) lets the level start on its own, offline, where it earns nothing online. A refused
/// tournament run goes back to the home screen with the server's reason.
/// </summary>
public static class LevelStartGate
{
    /// <summary>Seconds of wall time the start screen waits for the server.</summary>
    public const double WAIT_SECONDS = 10;

    sealed class State
    {
        public IssuedLevelRun? issued;
        public bool offlineOnce;
    }
    static State S => HostSlot<State>.Get(static () => new State());

    /// <summary>The scene builder of the level scene.</summary>
    public static void BuildScene(GameHost host)
    {
        int level = LevelController.GetCurrentLevel();
        bool tournament = TournamentRun.isRequested;
        var s = S;
        var issued = s.issued;
        s.issued = null;
        if (issued is { } run && (run.level != level || run.tournament != tournament)) issued = null;
        // An ordinary level waits for its start only from a game that is logged in; one opened
        // before the login answered (or offline) plays at once and earns nothing online.
        bool online = tournament || PlayfabGameController.Instance is { session.isLoggedIn: true };
        if (issued == null && LevelEndSeams.requestLevelStart != null && !s.offlineOnce && online)
        {
            LevelStartScreen.Build(host, level, tournament);
            return;
        }
        s.offlineOnce = false;
        LevelRunStart.current = issued;
        Log.Info(issued != null ? $"Level {level} starts the {(tournament ? "tournament " : "")}run the server opened" : $"Level {level} starts offline");
        LevelScene.Build(host, issued?.start);
    }

    /// <summary>The server issued a start: build the level from it.</summary>
    internal static void Issued(GameHost host, IssuedLevelRun run)
    {
        S.issued = run;
        host.Scenes.LoadScene(LevelScene.BUILD_INDEX);
    }

    /// <summary>No start came: the level starts on its own and earns nothing online.</summary>
    internal static void StartOffline(GameHost host)
    {
        S.offlineOnce = true;
        host.Scenes.LoadScene(LevelScene.BUILD_INDEX);
    }

    public static void Reset()
    {
        HostSlot<State>.Value = new State();
        LevelRunStart.Reset();
    }
}
