using VornBlast.Engine;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Tests.Shared;

/// <summary>
/// Level runs played headless from a start a server issued, the way the game plays them: a
/// host that has been running for a while, frames of changing length, and either a person's
/// hand (<see cref="HumanPlayer"/>) or the bot. Returns the run's replay as the game keeps it.
/// </summary>
public static class PlayedRuns
{
    public sealed record Played(Replay replay, byte[] file, int score, string outcome);

    static readonly float[] BotFrames = [1f / 60, 1f / 60, 0.0213f, 1f / 60, 0.0071f, 1f / 30, 1f / 60, 0.0402f, 1f / 144, 1f / 60];

    /// <param name="bot">the bot plays (it aims perfectly); otherwise a person at about one shot a second</param>
    /// <param name="stopFiringAfter">a person who stops firing after this many shots (the chain then runs into the hole)</param>
    public static Played FromStart(int level, LevelStartState start, bool tournament, bool bot, int seed, int? stopFiringAfter = null)
    {
        var previous = GameHost.Current;
        var host = new HeadlessHost(1f / 60, (ulong)seed);
        host.MakeCurrent();
        try
        {
            CPrefs.Reset();
            for (int i = 0; i < 40 + seed % 17; i++) host.Step(BotFrames[i % BotFrames.Length] * 1.3f);
            TournamentRun.Reset();
            if (tournament) TournamentRun.Request();
            var main = LevelScene.Build(host, level, start);
            var autoplayer = bot ? Autoplayer.ForHeadless(host) : null;
            var human = bot ? null : new HumanPlayer(host, seed, aimError: 0.3f);
            int frame = 0;
            bool Over() => main.status == MainController.Status.Completed
                || (tournament && host.Find("TournamentEndPanel") is { activeInHierarchy: true });
            while (!Over() && frame < 40 * 60 * 60)
            {
                if (autoplayer != null)
                {
                    autoplayer.Step();
                    host.Step(BotFrames[frame % BotFrames.Length]);
                }
                else
                {
                    if (stopFiringAfter is { } n && human!.shots >= n) human.firing = false;
                    human!.Step();
                }
                frame++;
            }
            host.Step(1f / 60); // the frame after the end, as the game runs it
            var replay = ReplayRecorder.Current?.Finish() ?? ReplayRecorder.Last!;
            string outcome = main.status == MainController.Status.Completed ? (main.isWin ? "won" : "lost") : "running";
            return new Played(replay, ReplayCodec.Write(replay), main.score, outcome);
        }
        finally
        {
            host.DestroyAll();
            previous?.MakeCurrent();
        }
    }
}
