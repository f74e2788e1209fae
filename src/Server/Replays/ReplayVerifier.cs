using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using VornBlast.Game;

namespace VornBlast.Server.Replays;

/// <summary>Settings of the replay check (section "Replays").</summary>
public sealed class ReplayOptions
{
    /// <summary>Replays played at once, each on its own thread.</summary>
    public int Workers { get; set; } = 2;
    /// <summary>Replays waiting beyond the ones being played; more are refused as "busy".</summary>
    public int QueueLimit { get; set; } = 16;
    /// <summary>Wall time one replay may take to play back.</summary>
    public int MaxSecondsPerReplay { get; set; } = 20;
    /// <summary>Bytes one playback may allocate.</summary>
    public long MaxAllocatedBytes { get; set; } = 512L << 20;
    /// <summary>Records the score a submission claims without playing its replay. Only for tests of
    /// the other tournament rules; the server warns at start-up when it is on.</summary>
    public bool TrustClaimedScores { get; set; }
    /// <summary>Where the level files are; empty: the game's own search from the server's folder.</summary>
    public string LevelsDirectory { get; set; } = "";
}

/// <summary>
/// Plays replays headless with the game's own code on a few worker threads fed by a bounded
/// queue, so a burst of submissions waits or is refused instead of taking the server down.
/// Each playback has its own host; its wall time, allocations and length are bounded.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    /// <summary>The largest function parameter of a submission: a replay's base64 and a little more.</summary>
    public const int MaxParameterBytes = (ReplayCodec.MAX_FILE_BYTES + 2) / 3 * 4 + 1024;

    public sealed record Verdict(bool Accepted, int Score, string Outcome, long Frames, string Message, int Level = 0);

    sealed record Job(Replay Replay, TaskCompletionSource<Verdict> Done);

    readonly Channel<Job> queue;
    readonly ReplayLimits limits;
    readonly Thread[] workers;
    readonly ILogger log;
    readonly CancellationTokenSource stopping = new();
    readonly bool trustClaims;
    // the playbacks' own levels folder; null: the game's search from the server's folder
    readonly string? levelsDirectory;

    public ReplayVerifier(ReplayOptions options, TournamentClock rewards, ILogger<ReplayVerifier> log)
    {
        this.log = log;
        trustClaims = options.TrustClaimedScores;
        if (trustClaims) log.LogWarning("Replays:TrustClaimedScores is on: tournament scores are recorded unchecked");
        levelsDirectory = string.IsNullOrWhiteSpace(options.LevelsDirectory) ? null : options.LevelsDirectory;
        limits = new ReplayLimits
        {
            wallTime = TimeSpan.FromSeconds(Math.Max(1, options.MaxSecondsPerReplay)),
            allocatedBytes = Math.Max(1 << 20, options.MaxAllocatedBytes),
            playedSeconds = rewards.TournamentSeconds + rewards.TournamentGraceSeconds,
        };
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, options.QueueLimit))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = false,
        });
        workers = new Thread[Math.Max(1, options.Workers)];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "replay-check-" + i };
            workers[i].Start();
        }
    }

    /// <summary>The check of one submission: its replay (base64) played back, or refused with the reason.</summary>
    public Task<Verdict> CheckSubmissionAsync(string? encoded, int claimedScore)
    {
        if (trustClaims) return Task.FromResult(new Verdict(true, claimedScore, "running", 0, "trusted", 0));
        if (string.IsNullOrEmpty(encoded)) return Task.FromResult(Refused("A tournament score needs the run's replay."));
        byte[] file;
        try { file = Convert.FromBase64String(encoded); }
        catch (FormatException) { return Task.FromResult(Refused("The replay is not valid base64.")); }
        return VerifyAsync(file);
    }

    /// <summary>Reads and plays a submitted replay. Never throws for what the replay holds: a bad one is a refused verdict.</summary>
    /// <summary>Replays waiting for a worker.</summary>
    public int QueueDepth => queue.Reader.CanCount ? queue.Reader.Count : 0;

    public Task<Verdict> VerifyAsync(byte[] file)
    {
        Replay replay;
        try { replay = ReplayCodec.Read(file, GameInfo.Version); }
        catch (ReplayRefused e) { return Task.FromResult(Refused(e.Message)); }
        if (!replay.tournament) return Task.FromResult(Refused("The replay is not of a tournament run."));
        if (replay.PlayedSeconds() > limits.playedSeconds)
            return Task.FromResult(Refused($"The replay covers more than {limits.playedSeconds:0} s of play."));
        var job = new Job(replay, new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(job))
            return Task.FromResult(Refused("The server is busy checking other runs; submit again in a minute."));
        return job.Done.Task;
    }

    static Verdict Refused(string why) => new(false, 0, "running", 0, why);

    void Work()
    {
        var reader = queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult())
                while (reader.TryRead(out var job)) Play(job);
        }
        catch (OperationCanceledException) { }
    }

    void Play(Job job)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var r = ReplayPlayer.Play(job.Replay, limits, cancel: stopping.Token, levelsDirectory: levelsDirectory);
            Telemetry.ServerMeter.ReplayVerifySeconds.Record(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds,
                new KeyValuePair<string, object?>("reproduced", r.reproduced));
            if (!r.reproduced) log.LogInformation("Replay of level {Level} refused: {Why}", job.Replay.level, r.message);
            job.Done.TrySetResult(r.reproduced
                ? new(true, r.score, r.outcome, r.frames, r.message, job.Replay.level)
                : new(false, r.score, r.outcome, r.frames, r.refused ? r.message : "The replay does not reproduce its run: " + r.message, job.Replay.level));
        }
        catch (OperationCanceledException) { job.Done.TrySetResult(Refused("The server is shutting down.")); }
        catch (Exception e)
        {
            log.LogError(e, "Replay check failed");
            job.Done.TrySetResult(Refused("The replay could not be checked."));
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        queue.Writer.TryComplete();
        while (queue.Reader.TryRead(out var job)) job.Done.TrySetResult(Refused("The server is shutting down."));
    }
}
