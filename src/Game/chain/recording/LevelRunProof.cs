using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Chain.Recording;

/// <summary>What a level-end credit carries so the server can judge the level: the run it
/// opened for the level and the level's replay, played back there from the run's start.</summary>
public static class LevelRunProof
{
    /// <summary>The run id (null for a level started offline) and the replay file (null when
    /// none was recorded or it is not of that run's level).</summary>
    public static (string? runId, byte[]? replay) ForCredit()
    {
        var run = LevelRunStart.current;
        var replay = ReplayRecorder.Current is { } recording && MainController.instance is { status: MainController.Status.Completed }
            ? recording.Finish()
            : ReplayRecorder.Last;
        if (run == null || replay == null || replay.level != run.level || replay.tournament) return (run?.runId, null);
        try { return (run.runId, ReplayCodec.Write(replay)); }
        catch (ArgumentException e)
        {
            Log.Warn("The level's replay is not sent: " + e.Message);
            return (run.runId, null);
        }
    }
}
