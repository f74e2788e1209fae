using VornBlast.Engine;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Backend.Leaderboard;

// The submission of a tournament run's score. Static: the level that calls it has replaced
// the screen by then, and the answer arrives on whatever scene the player is on.
public sealed partial class LeaderboardManager
{
    /// <summary>Raised with the server's answer to a submission (recorded or refused, and why).</summary>
    public static event Action<LeaderBoard.ResponseData>? onScoreSubmitted { add => L.submitted += value; remove => L.submitted -= value; }

    sealed class Listeners { public Action<LeaderBoard.ResponseData>? submitted; }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    /// <summary>
    /// Hands the score of the tournament run that just ended to the server, naming the run it
    /// opened. The server records it (or refuses it); the client writes no statistic itself.
    /// </summary>
    public static void CheckHighScore(int score)
    {
        Log.Info(" Player Tournament Score " + score);
        var run = TournamentRun.Finish();
        if (run?.runId is not { } runId)
        {
            Log.Warn("Tournament score " + score + " not submitted: the server opened no run for this level");
            Toast.ShowMessage("Your tournament score could not be recorded: the run was played offline.");
            return;
        }
        if (CloudScript.instance is not { } cloud) return;
        // the server plays the run back and records the score it yields
        var replay = ReplayRecorder.Current?.Finish() ?? ReplayRecorder.Last;
        byte[]? file = null;
        if (replay is { tournament: true })
            try { file = ReplayCodec.Write(replay); }
            catch (ArgumentException e) { Log.Warn("Tournament replay not sent: " + e.Message); }
        cloud.SubmitTournamentScore(runId, score, r =>
        {
            // the server's words: the score it recorded is its playback's, not the one sent
            if (r.success) Log.Info("Tournament score " + score + " submitted: " + r.data);
            else
            {
                Log.Warn("Tournament score refused: " + r.data);
                PlacementAds.ShowToastWhenUncovered(r.data.Length > 0 ? r.data : "Your tournament score was not recorded.");
            }
            L.submitted?.Invoke(r);
        }, e =>
        {
            Log.Error("Failed to submit the tournament score: " + e.GenerateErrorReport());
            PlacementAds.ShowToastWhenUncovered("Your tournament score could not reach the server.");
        }, file);
    }

    public static void ResetEvents() => L.submitted = null;
}
