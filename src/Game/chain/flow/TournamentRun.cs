using VornBlast.Engine;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The tournament mode of one run, held in memory only. The tournament screen asks for it
/// (<see cref="Request"/>); the level that starts next takes it (<see cref="TakeRequest"/>), so
/// a level left by the pause menu or a later level never inherits it. While the level runs,
/// <see cref="current"/> holds the server's run id and the score goes with it on submission.
/// </summary>
public static class TournamentRun
{
    // the current host's game
    sealed class Mode
    {
        public bool requested;
        public Entry? current;
    }
    static Mode M => HostSlot<Mode>.Get(static () => new Mode());

    static bool requested { get => M.requested; set => M.requested = value; }

    /// <summary>The running tournament level, or null.</summary>
    public static Entry? current { get => M.current; private set => M.current = value; }

    public sealed class Entry
    {
        /// <summary>The run the server opened for this level; null until it answered (or offline).</summary>
        public string? runId { get; set; }
        public bool submitted { get; set; }
    }

    /// <summary>Whether the level about to start was asked for as a tournament run (not yet taken).</summary>
    public static bool isRequested => requested;

    /// <summary>The next level to start runs in tournament mode.</summary>
    public static void Request() => requested = true;

    /// <summary>Whether the level now starting is a tournament run; the request is used up.</summary>
    public static bool TakeRequest()
    {
        bool was = requested;
        requested = false;
        current = was ? new Entry() : null;
        return was;
    }

    /// <summary>The run ended (submitted or left); its id is handed to the submission once.</summary>
    public static Entry? Finish()
    {
        var run = current;
        current = null;
        if (run != null) run.submitted = true;
        return run;
    }

    public static void Reset()
    {
        requested = false;
        current = null;
    }
}
