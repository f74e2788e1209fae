/*
 * Plays a level frame by frame on a host made for that run, or plays back a recorded one, and
 * reports both as a SimResult. Run builds the host and scene, then loops: the bot steps, the host
 * ticks, the observer counts, the invariants are checked, and Outcome asks the MainController
 * whether play has completed. A crash or broken rule leaves the loop as a RunFailure; otherwise
 * the figures are collected first and the host is torn down after. Replay leaves the frame loop to
 * ReplayPlayer and gathers its figures through callbacks.
 */
using System.Diagnostics;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.Replays;
using VornBlast.Game.Scenes;

namespace VornBlast.Sim;

/// <summary>
/// Plays one level on a headless host at a fixed 1/60 s per frame, as fast as the machine
/// allows, optionally with the autoplayer at the pointer and the invariants checked after
/// every frame. The same level and seed give the same run.
/// </summary>
public static class LevelRun
{
    public const float FRAME_TIME = 1f / 60f;

    /// <summary>
    /// The outcome is "won" or "lost" once the level completes, and "running" when the time limit
    /// or stopRequested ends the loop first. A crash in a tick, a broken invariant or a failed
    /// teardown throws RunFailure instead of returning; an exception while the scene is being built
    /// passes through unwrapped.
    /// </summary>
    public static SimResult Run(int level, ulong seed, float seconds, bool autoplay, Invariants? invariants = null,
        Func<bool>? stopRequested = null, int? boosters = null, Action<HeadlessHost>? built = null, string? recordTo = null,
        PlayerProfile? player = null, string? levelsDir = null, Attacks? attacks = null)
    {
        var watch = Stopwatch.StartNew();
        // The host first: settings, events and level state are the current host's.
        var host = new HeadlessHost(FRAME_TIME, seed);
        using var running = host.Enter();
        if (levelsDir != null) LevelLoader.LevelsDirectory = levelsDir;
        CPrefs.Reset();
        // Comes after the reset, which would otherwise wipe the stock again. Null leaves the reset
        // state alone, while 0 explicitly sets every booster to none.
        if (boosters is { } stock)
            for (int id = 0; id < BoosterID.COUNT; id++) Utils.SetBoosterNumber(id, stock);
        // Assigned on every run, false included, and before the scene is built, because the
        // recorder is picked up right after the build.
        ReplayRecorder.Enabled = recordTo != null;
        if (attacks != null) LevelScene.Build(host, level, attacks);
        else LevelScene.Build(host, level);
        built?.Invoke(host);
        var recorder = ReplayRecorder.Current;
        if (recorder != null) recorder.autoplay = autoplay;

        var bot = autoplay ? Autoplayer.ForHeadless(host, player, seed) : null;
        var observer = new RunObserver();
        // Rounded up, so a part of a frame still gets a whole one: 2 s gives 120 frames, 0.01 s
        // gives 1. With 0 s the loop never runs and the outcome stays "running".
        long maxFrames = (long)Math.Ceiling(seconds / FRAME_TIME);
        long frames = 0;
        string outcome = "running";
        // An unset or unreadable variable gives 0, and the check in the loop takes 0 or less as no
        // trace.
        int traceEvery = int.TryParse(Environment.GetEnvironmentVariable("VB_SIM_TRACE"), out int te) ? te : 0;
        while (frames < maxFrames)
        {
            // The bot acts before the tick, so its input is in place for the frame about to be
            // played.
            bot?.Step();
            try
            {
                host.Tick();
            }
            catch (Exception e)
            {
                // The counter has not moved on yet, hence the + 1: a crash in the very first tick
                // is reported as frame 1, the same numbering the invariant failure below uses.
                throw new RunFailure(level, seed, frames + 1, $"{e.GetType().Name}: {e.Message}", e);
            }
            frames++;
            observer.AfterFrame();
            // Checked before the outcome, so a run that breaks a rule on its winning frame fails
            // instead of counting as won.
            if (invariants?.Check(FRAME_TIME) is { } broken) throw new RunFailure(level, seed, frames, broken);
            if (traceEvery > 0 && frames % traceEvery == 0) Console.Error.Write($"-- frame {frames}\n" + StateDump(bot));
            // Polled every 600 frames, which is 10 simulated seconds. It comes before the outcome
            // check, so a stop granted on the finishing frame still reports "running".
            if (stopRequested != null && frames % 600 == 0 && stopRequested()) break;
            if (Outcome() is { } o)
            {
                outcome = o;
                break;
            }
        }

        if (recorder?.Finish() is { } replay) File.WriteAllBytes(recordTo!, ReplayCodec.Write(replay));
        if (outcome == "running" && Environment.GetEnvironmentVariable("VB_SIM_DUMP") == "1") Console.Error.Write(StateDump(bot));
        // Filled in before the teardown, since the score and the flow figures are read from the
        // live MainController.
        var result = new SimResult
        {
            level = level,
            seed = seed,
            outcome = outcome,
            simulatedSeconds = frames * (double)FRAME_TIME,
            frames = frames,
            ballsSpawned = observer.ballsSpawned,
            ballsFallen = observer.ballsFallen,
            score = MainController.instance?.score ?? 0,
            autoplay = autoplay,
            shotsFired = observer.shotsFired,
            ballsExploded = observer.ballsExploded,
            longestChainReaction = observer.longestChainReaction,
            extra = LevelFlowFigures(),
            wallMs = watch.ElapsedMilliseconds,
        };
        // A finished run lets go of everything: components unsubscribe from the game's static
        // events when destroyed, and a scene left standing would stay reachable through them.
        try { host.DestroyAll(); }
        catch (Exception e) { throw new RunFailure(level, seed, frames, $"teardown: {e.GetType().Name}: {e.Message}", e); }
        return result;
    }

    /// <summary>Plays a replay file headless and reports it as the recorded run would have been reported.</summary>
    public static (SimResult run, ReplayResult check) Replay(string path, string? levelsDir = null)
    {
        var watch = Stopwatch.StartNew();
        var bytes = File.ReadAllBytes(path);
        var replay = ReplayCodec.Read(bytes, GameInfo.Version);
        var observer = new RunObserver();
        // Stays empty unless the ended callback fills it.
        IReadOnlyList<KeyValuePair<string, int>> extra = [];
        double seconds = 0;
        var result = ReplayPlayer.Play(replay, afterFrame: () => { observer.AfterFrame(); }, ended: () => extra = LevelFlowFigures(), levelsDirectory: levelsDir);
        // Adds up only the frames actually played, each capped at the engine's longest step, so a
        // recorded hitch counts no more than that cap.
        for (long i = 0; i < result.frames; i++) seconds += Math.Min(replay.frames[(int)i].dt, Time.MaxDeltaTime);
        return (new SimResult
        {
            level = replay.level,
            seed = replay.seed,
            outcome = result.outcome,
            simulatedSeconds = AllFixed(replay) ? result.frames * (double)FRAME_TIME : seconds,
            frames = result.frames,
            ballsSpawned = observer.ballsSpawned,
            ballsFallen = observer.ballsFallen,
            score = result.score,
            autoplay = replay.autoplay,
            shotsFired = observer.shotsFired,
            ballsExploded = observer.ballsExploded,
            longestChainReaction = observer.longestChainReaction,
            extra = extra,
            wallMs = watch.ElapsedMilliseconds,
        }, result);
    }

    /// <summary>
    /// Exact float equality is intended: with every step equal to FRAME_TIME, Replay multiplies as
    /// Run does and gets the identical time, free of summing error.
    /// </summary>
    static bool AllFixed(Replay r) => r.frames.All(f => f.dt == FRAME_TIME);

    // the level flow's counters: stars on the bar, items shown and hit, boosters spent, end-of-path bonus points
    static IReadOnlyList<KeyValuePair<string, int>> LevelFlowFigures() =>
        MainController.instance?.GetStats() is { } s
            ? [new("stars", s.stars), new("itemsDropped", s.itemsDropped), new("itemsHit", s.itemsHit), new("boostersUsed", s.boostersUsed), new("endBonus", s.endBonus)]
            : [];

    // what the chains, the shooter and the bot look like when a run stops without an outcome
    static string StateDump(Autoplayer? bot)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"states: {string.Join(",", GameState.Describe())} pause={GameState.pauseGame}");
        if (MainController.instance is { } main)
            foreach (var c in main.sphereControllers)
            {
                if (c == null) continue;
                sb.AppendLine($"path {c.index}: completeSpawning={c.completeSpawning} balls={c.spheres.Count}");
                foreach (var s in c.spheres)
                    sb.AppendLine($"  {s.type} {s.status} speed={s.speed:0.###} dist={s.GetDistanceToEnd():0.##} lead={(s.leader != null)} foll={(s.follower != null)} push={s.pushing} rep={s.replacingPusher} back={s.isBackwarding} tween={(s.IsSpeedTweening ? "on" : "off")}->{s.tweeningTo?.ToString("0.##") ?? "none"} pos={s.transform.position.X:0.##},{s.transform.position.Y:0.##}");
            }
        if (BallShooter.instance is { } sh)
            sb.AppendLine($"shooter: replacing={sh.isReplacing} exchanging={sh.isExchanging} flying={(sh.flyingBall != null)} slot0={sh.slots[0].sphere?.type}");
        if (bot != null) sb.AppendLine($"bot: presses={bot.presses} swaps={bot.swaps} last={bot.lastShot}");
        return sb.ToString();
    }

    /// <summary>
    /// Null means play goes on, which covers both a missing controller and any status other than
    /// Completed.
    /// </summary>
    static string? Outcome() =>
        MainController.instance is { status: MainController.Status.Completed } main ? (main.isWin ? "won" : "lost") : null;
}

/// <summary>A run that crashed or broke an invariant, with what is needed to replay it.</summary>
public sealed class RunFailure(int level, ulong seed, long frame, string what, Exception? inner = null)
    : Exception($"level {level} seed {seed} frame {frame}: {what}", inner)
{
    public int level { get; } = level;
    public ulong seed { get; } = seed;
    /// <summary>
    /// Counted from 1; a teardown failure carries the number of the last frame played.
    /// </summary>
    public long frame { get; } = frame;
    public string what { get; } = what;
}
