using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using VornBlast.Game;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Replays;

namespace VornBlast.Server.Replays;

/// <summary>Settings of the replay check (section "Replays").</summary>
public sealed class ReplayOptions
{
    /// <summary>Replays played at once, each on its own thread; 0: half the machine's cores (at least one).</summary>
    public int Workers { get; set; }
    /// <summary>Replays waiting beyond the ones being played; more are answered "busy" with when to resend.</summary>
    public int QueueLimit { get; set; } = 16;
    /// <summary>Wall time one replay may take to play back.</summary>
    public int MaxSecondsPerReplay { get; set; } = 60;
    /// <summary>Seconds of play a level run's replay may cover (a tournament run's: its countdown and grace).</summary>
    public int MaxLevelSeconds { get; set; } = 1800;
    /// <summary>Replays a player may have checked per hour; more wait for the next hour.</summary>
    public int ChecksPerHour { get; set; } = 40;
    /// <summary>Frames a second no display exceeds; faster replays are refused unplayed.</summary>
    public double MaxFramesPerSecond { get; set; } = 500;
    /// <summary>Share by which a replay's play may exceed the server's clock between opening and submission.</summary>
    public double ClockSlack { get; set; } = 0.02;
    /// <summary>Seconds a replay's play may exceed the server's clock by, beyond the share.</summary>
    public double ClockGraceSeconds { get; set; } = 2;
    /// <summary>Level-end credits without a replay are booked by the type they name, as before
    /// replays were checked. Only for tests of the other reward rules; the server warns when on.</summary>
    public bool TrustLevelOutcomes { get; set; }

    /// <summary>The workers the service runs.</summary>
    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount / 2);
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

    /// <summary>What a replay still waiting or playing gets when the service stops: no verdict
    /// on the run, which stays open for the game to send again (to this instance once it is back,
    /// or to another).</summary>
    public static readonly Verdict NotChecked = new(false, 0, "running", 0, "The server is restarting.");

    sealed record Job(Replay Replay, ReplayLimits Limits, TaskCompletionSource<Verdict> Done);

    readonly Channel<Job> queue;
    readonly ReplayLimits limits;
    readonly Thread[] workers;
    readonly ILogger log;
    readonly CancellationTokenSource stopping = new();
    readonly bool trustClaims;
    // the playbacks' own levels folder; null: the game's search from the server's folder
    readonly string? levelsDirectory;
    readonly int queueLimit;
    readonly ReplayLimits levelLimits;
    int waiting;
    // seconds one playback took, averaged: what a "busy" answer's resend time is worked out from
    double meanSeconds = 1;

    /// <summary>Tournament scores are recorded as claimed (a test setting).</summary>
    public bool TrustsClaims => trustClaims;

    /// <summary>Threads playing replays.</summary>
    public int Workers => workers.Length;

    public ReplayVerifier(ReplayOptions options, TournamentClock rewards, ILogger<ReplayVerifier> log, IHostApplicationLifetime? lifetime = null)
    {
        this.log = log;
        trustClaims = options.TrustClaimedScores;
        if (trustClaims) log.LogWarning("Replays:TrustClaimedScores is on: tournament scores are recorded unchecked");
        levelsDirectory = string.IsNullOrWhiteSpace(options.LevelsDirectory) ? null : options.LevelsDirectory;
        if (options.TrustLevelOutcomes) log.LogWarning("Replays:TrustLevelOutcomes is on: level-end credits without a replay are booked unchecked");
        limits = new ReplayLimits
        {
            wallTime = TimeSpan.FromSeconds(Math.Max(1, options.MaxSecondsPerReplay)),
            allocatedBytes = Math.Max(1 << 20, options.MaxAllocatedBytes),
            playedSeconds = rewards.TournamentSeconds + rewards.TournamentGraceSeconds,
        };
        levelLimits = limits with { playedSeconds = Math.Max(1, options.MaxLevelSeconds) };
        queueLimit = Math.Max(1, options.QueueLimit);
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(queueLimit)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = false,
        });
        workers = new Thread[options.WorkerCount];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "replay-check-" + i };
            workers[i].Start();
        }
        // A stopping service answers its queue at once instead of holding its shutdown on
        // playbacks. Last: made while the service already stops, this stops it here and now.
        lifetime?.ApplicationStopping.Register(Stop);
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
        return TryPlay(replay) ?? Task.FromResult(Refused("The server is busy checking other runs; submit again in a minute."));
    }

    /// <summary>Whether a replay would be queued now (it may still find the queue full).</summary>
    public bool HasRoom => Volatile.Read(ref waiting) < queueLimit + workers.Length;

    /// <summary>When a submission answered "busy" should be sent again: the replays waiting,
    /// at the measured time each, shared by the workers.</summary>
    public int RetryAfterSeconds() =>
        (int)Math.Clamp(Math.Ceiling((Volatile.Read(ref waiting) + 1) * Volatile.Read(ref meanSeconds) / workers.Length), 2, 60);

    /// <summary>Queues a read replay for playback, within a level run's bounds or a tournament
    /// run's; null when the queue is full (the caller answers "busy").</summary>
    public Task<Verdict>? TryPlay(Replay replay)
    {
        var bound = replay.tournament ? limits : levelLimits;
        if (replay.PlayedSeconds() > bound.playedSeconds)
            return Task.FromResult(Refused($"The replay covers more than {bound.playedSeconds:0} s of play."));
        var job = new Job(replay, bound, new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        Interlocked.Increment(ref waiting);
        if (queue.Writer.TryWrite(job)) return job.Done.Task;
        Interlocked.Decrement(ref waiting);
        return null;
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
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var r = ReplayPlayer.Play(job.Replay, job.Limits, cancel: stopping.Token, levelsDirectory: levelsDirectory);
            Telemetry.ServerMeter.ReplayVerifySeconds.Record(watch.Elapsed.TotalSeconds,
                new KeyValuePair<string, object?>("reproduced", r.reproduced));
            if (!r.reproduced) log.LogInformation("Replay of level {Level} refused: {Why}", job.Replay.level, r.message);
            job.Done.TrySetResult(r.reproduced
                ? new(true, r.score, r.outcome, r.frames, r.message, job.Replay.level)
                : new(false, r.score, r.outcome, r.frames, r.refused ? r.message : "The replay does not reproduce its run: " + r.message, job.Replay.level));
        }
        catch (OperationCanceledException) { job.Done.TrySetResult(NotChecked); }
        catch (Exception e)
        {
            log.LogError(e, "Replay check failed");
            job.Done.TrySetResult(Refused("The replay could not be checked."));
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
            var took = watch.Elapsed.TotalSeconds;
            Volatile.Write(ref meanSeconds, 0.8 * Volatile.Read(ref meanSeconds) + 0.2 * took);
        }
    }

    /// <summary>Takes no more replays; those waiting and playing are answered <see cref="NotChecked"/>.</summary>
    public void Stop()
    {
        stopping.Cancel();
        queue.Writer.TryComplete();
        while (queue.Reader.TryRead(out var job))
        {
            Interlocked.Decrement(ref waiting);
            job.Done.TrySetResult(NotChecked);
        }
    }

    public void Dispose() => Stop();
}
