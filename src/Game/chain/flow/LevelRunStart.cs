using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain.Flow;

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

/// <summary>The start the level now being played was built from, and the tournament boosters it
/// lent; the level scene's door (<c>LevelStartGate</c>) sets it.</summary>
public static class LevelRunStart
{
    sealed class State
    {
        public IssuedLevelRun? current;
        public bool tournamentStock;
    }
    static State S => HostSlot<State>.Get(static () => new State());

    /// <summary>The run the level now being played was built for; null for one started offline.</summary>
    public static IssuedLevelRun? current { get => S.current; internal set => S.current = value; }

    /// <summary>While a tournament run plays with its issued boosters, the player's own are kept aside.</summary>
    internal static void UseRunBoosters(int[] stock)
    {
        Utils.UseBoosterStock(stock);
        S.tournamentStock = true;
    }

    /// <summary>The level was left: the player's own boosters count again.</summary>
    internal static void LevelLeft()
    {
        if (!S.tournamentStock) return;
        S.tournamentStock = false;
        Utils.UseStoredBoosters();
    }

    public static void Reset() => HostSlot<State>.Value = new State();
}
