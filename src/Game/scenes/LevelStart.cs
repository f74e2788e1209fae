using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// What a level is built from: the random seed and the state of the sequence, and for a
/// tournament run the booster stock the run is given instead of the player's own. The server
/// issues it when it opens the run (its replay is checked against it); a replay carries the
/// one it was recorded with.
/// </summary>
public sealed record LevelStartState(ulong seed, (uint, uint, uint, uint) rngState, int[]? boosters = null)
{
    /// <summary>A start drawn from a seed alone (the state the seed gives), as the server issues it.</summary>
    public static LevelStartState FromSeed(ulong seed, int[]? boosters = null) => new(seed, new Rng(seed).State, boosters);
}

/// <summary>A run the server opened: its id, the level and mode it is for, and its start.</summary>
public sealed record IssuedLevelRun(string runId, int level, bool tournament, LevelStartState start);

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
        public IssuedLevelRun? issued, current;
        public bool offlineOnce;
        public bool tournamentStock;
    }
    static State S => HostSlot<State>.Get(static () => new State());

    /// <summary>The run the level now being played was built for; null for one started offline.</summary>
    public static IssuedLevelRun? current => S.current;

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
        s.current = issued;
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

    /// <summary>While a tournament run plays with its issued boosters, the player's own are kept aside.</summary>
    internal static void UseRunBoosters(int[] stock)
    {
        Vantor.Utils.UseBoosterStock(stock);
        S.tournamentStock = true;
    }

    /// <summary>The level was left: the player's own boosters count again.</summary>
    internal static void LevelLeft()
    {
        if (!S.tournamentStock) return;
        S.tournamentStock = false;
        Vantor.Utils.UseStoredBoosters();
    }

    public static void Reset() => HostSlot<State>.Value = new State();
}
