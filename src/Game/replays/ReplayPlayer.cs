using System.Diagnostics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Replays;

/// <summary>What a replay yields when played back.</summary>
/// <remarks><paramref name="refused"/>: the replay could not be played back at all (bounds, unknown level, a fault).</remarks>
public sealed record ReplayResult(int score, string outcome, long frames, bool reproduced, string message, bool refused = false);

/// <summary>How much a headless playback may take before it is given up.</summary>
public sealed record ReplayLimits
{
    public TimeSpan wallTime { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Bytes the playing thread may allocate; a level run allocates little, a runaway one a lot.</summary>
    public long allocatedBytes { get; init; } = 512L << 20;
    /// <summary>The most seconds of play a replay may cover.</summary>
    public double playedSeconds { get; init; } = ReplayCodec.MAX_FRAMES / 60.0;
}

/// <summary>The host a replay plays on: its input is the recorded one, frame by frame.</summary>
public sealed class ReplayHost : GameHost, IWatchedRun
{
    readonly ReplayInput input;

    public ReplayHost() : this(new ReplayInput()) { }
    ReplayHost(ReplayInput input) : base(input) { this.input = input; RethrowExceptions = true; }

    /// <summary>What the player watching chose on the end dialog; <see cref="ReplayChoice.None"/> until then.</summary>
    public ReplayChoice choice { get; set; }

    GameObject? cover;

    public void ShowEnd(int level, bool won, int score) => ReplayEndDialog.Show(this, level, won, score);

    /// <summary>Runs one recorded frame.</summary>
    public void Step(in ReplayFrame frame)
    {
        input.next = frame;
        // stands for the shell's interface that covered the level while it was played
        if (frame.covered || cover != null)
        {
            cover ??= Cover(this);
            if (cover.activeSelf != frame.covered) cover.SetActive(frame.covered);
        }
        Step(frame.dt);
    }

    static GameObject Cover(GameHost host)
    {
        var previous = Current;
        host.MakeCurrent();
        try
        {
            var canvas = UiFactory.Canvas("ReplayCover", short.MaxValue, host);
            UiFactory.Cover(canvas.transform, "Cover", UiSprites.OVERLAY, new Color(0, 0, 0, 0));
            canvas.SetActive(false);
            return canvas;
        }
        finally { previous?.MakeCurrent(); }
    }

    sealed class ReplayInput : IInputSource
    {
        public ReplayFrame next;
        public void Poll(InputFrame frame)
        {
            frame.pointerHeld = next.held;
            frame.pointerPressed = next.pressed;
            frame.pointerReleased = next.released;
            frame.backPressed = next.back;
            frame.pointerPosition = next.pointer;
            frame.anyKeyDown = next.back;
        }
    }
}

/// <summary>
/// Plays a replay on a fresh host, headless: the same start (settings of a fresh install with
/// the recorded boosters, clock, random sequence, tournament mode), then each recorded frame.
/// The score and ending are the ones the frames really yield; the replay's claim only
/// decides whether it reproduced.
/// </summary>
public static class ReplayPlayer
{
    /// <summary>Builds the level of <paramref name="replay"/> on <paramref name="host"/> (made current) as it was
    /// when recorded, from <paramref name="levelsDirectory"/> (else the host's own levels folder).</summary>
    public static MainController Prepare(GameHost host, Replay replay, string? levelsDirectory = null)
    {
        host.MakeCurrent();
        // watching a run is not playing one: nothing is recorded (or kept) from it
        ReplayRecorder.Enabled = false;
        if (levelsDirectory != null) LevelLoader.LevelsDirectory = levelsDirectory;
        CPrefs.Reset();
        for (int id = 0; id < replay.boosters.Length; id++) Utils.SetBoosterNumber(id, replay.boosters[id]);
        TournamentRun.Reset();
        if (replay.tournament) TournamentRun.Request();
        host.RestoreClock(replay.clock);
        if (!LevelLoader.LevelNumbers(LevelLoader.LevelsDirectory).Contains(replay.level))
            throw new ReplayRefused($"The replay's level {replay.level} does not exist.");
        if (!LevelLoader.TryLoad(LevelLoader.LevelsDirectory, replay.level, out _, out var broken))
            throw new ReplayRefused($"Level {replay.level} cannot be loaded, so its replay cannot play: {broken.Message}");
        return LevelScene.Build(host, replay.level, new LevelStartState(replay.seed, replay.rngState));
    }

    /// <summary>The level's file is not the one the run was played on (a replay without a digest cannot tell).</summary>
    public static bool LevelChanged(Replay replay, string? levelsDirectory = null) =>
        replay.levelDigest.Length > 0 && replay.levelDigest != LevelLoader.Digest(levelsDirectory ?? LevelLoader.LevelsDirectory, replay.level);

    /// <summary>What a player is told before such a replay plays.</summary>
    public static string LevelChangedNotice(Replay replay) =>
        $"Level {replay.level} has changed since this run was played, so the replay may not show the same game.";

    public static ReplayResult Play(Replay replay, ReplayLimits? limits = null, Action? afterFrame = null, Action<GameHost>? built = null,
        Action? ended = null, CancellationToken cancel = default, string? levelsDirectory = null)
    {
        limits ??= new ReplayLimits();
        if (replay.PlayedSeconds() > limits.playedSeconds)
            return Refused(replay, 0, $"The replay covers more than {limits.playedSeconds:0} s of play.");
        var host = new ReplayHost();
        using var playing = host.Enter();
        var watch = Stopwatch.StartNew();
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        long frames = 0;
        try
        {
            var main = Prepare(host, replay, levelsDirectory);
            built?.Invoke(host);
            string? endedEarly = null;
            foreach (var frame in replay.frames)
            {
                if (Outcome(main) is { } o) { endedEarly = o; break; }
                host.Step(frame);
                frames++;
                afterFrame?.Invoke();
                if ((frames & 255) == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    if (watch.Elapsed > limits.wallTime)
                        return Refused(replay, frames, $"The replay took longer than {limits.wallTime.TotalSeconds:0} s to check.");
                    if (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart > limits.allocatedBytes)
                        return Refused(replay, frames, "The replay needed more memory than a run may.");
                }
            }
            string outcome = Outcome(main) ?? "running";
            int score = main.score;
            ended?.Invoke();
            if (endedEarly != null)
                return new(score, outcome, frames, false, $"The run ended ({outcome}) at frame {frames}, but the replay goes on to frame {replay.frames.Count}.");
            if (outcome != replay.claimedOutcome)
                return new(score, outcome, frames, false, $"The replay ends {outcome}, not {replay.claimedOutcome} as it claims.");
            return new(score, outcome, frames, true, score == replay.claimedScore ? "reproduced" : $"reproduced with score {score} (it claims {replay.claimedScore})");
        }
        catch (ReplayRefused e) { return Refused(replay, frames, e.Message); }
        catch (OperationCanceledException) { throw; }
        catch (Exception e)
        {
            Log.Warn($"replay: level {replay.level} failed at frame {frames}: {e.GetType().Name}: {e.Message}");
            return Refused(replay, frames, $"The replay could not be played back (frame {frames}).");
        }
        finally
        {
            try { host.DestroyAll(); } catch (Exception e) { Log.Warn($"replay: tear-down: {e.Message}"); }
        }
    }

    static ReplayResult Refused(Replay replay, long frames, string why) => new(0, "running", frames, false, why, refused: true);

    static string? Outcome(MainController main) =>
        main.status == MainController.Status.Completed ? (main.isWin ? "won" : "lost") : null;
}
