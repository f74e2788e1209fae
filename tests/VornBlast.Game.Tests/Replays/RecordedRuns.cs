using VornBlast.Engine;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Replays;

/// <summary>Level runs played by the autoplayer the way the window plays them: a host that has
/// been running for a while (its clock and random sequence moved on), frames of changing length.</summary>
static class RecordedRuns
{
    // frame lengths of a busy machine: 60 fps with stalls, a fast frame and a long one
    static readonly float[] FRAMES = [1f / 60, 1f / 60, 0.0213f, 1f / 60, 0.0071f, 1f / 30, 1f / 60, 0.0402f, 1f / 144, 1f / 60];

    public sealed record Live(Replay replay, byte[] file, int score, string outcome, long frames);

    static readonly Dictionary<(int, ulong), Live> made = [];

    /// <summary>Plays a tournament run of <paramref name="level"/> from the start a server issued
    /// (a string of "startLevelRun"'s answer), as the game does; not kept.</summary>
    public static Live Play(int level, string startAnswer)
    {
        var issued = CloudScript.ReadIssuedRun(startAnswer) ?? throw new ArgumentException("no start in " + startAnswer);
        lock (made) return PlayNow(level, issued.start.seed, issued.start);
    }

    /// <summary>Plays a tournament run of <paramref name="level"/> and returns it with its replay (made once per level and seed).</summary>
    public static Live Play(int level, ulong seed)
    {
        lock (made)
        {
            if (made.TryGetValue((level, seed), out var done)) return done;
            var live = PlayNow(level, seed);
            made[(level, seed)] = live;
            return live;
        }
    }

    static Live PlayNow(int level, ulong seed, LevelStartState? start = null)
    {
        var previous = GameHost.Current;
        var host = new HeadlessHost(1f / 60, seed).MadeCurrent();
        try
        {
            CPrefs.Reset();
            // the home screen ran first: the clock, the fixed-step remainder and the random sequence are wherever they ended;
            // how long it ran comes from the low bits of the seed (a seed the server issued spans all 64 bits)
            int homeFrames = (int)(seed % 64);
            for (int i = 0; i < 37 + homeFrames; i++) host.Step(FRAMES[i % FRAMES.Length] * 1.7f);
            for (int i = 0; i < homeFrames * 5; i++) host.Rng.NextUInt();
            TournamentRun.Request();
            var main = LevelScene.Build(host, level, start);
            var bot = Autoplayer.ForHeadless(host);
            int frame = 0;
            while (main.status != MainController.Status.Completed && frame < 150 * 60)
            {
                bot.Step();
                host.Step(FRAMES[frame++ % FRAMES.Length]);
            }
            var replay = ReplayRecorder.Current!.Finish()!;
            string outcome = main.status == MainController.Status.Completed ? (main.isWin ? "won" : "lost") : "running";
            return new Live(replay, ReplayCodec.Write(replay), main.score, outcome, frame);
        }
        finally
        {
            host.DestroyAll();
            previous?.MakeCurrent();
        }
    }
}
