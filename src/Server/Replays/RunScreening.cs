using VornBlast.Engine;
using VornBlast.Server.LevelRuns;
using VornBlast.Game.Chain.Recording;

namespace VornBlast.Server.Replays;

/// <summary>
/// What a replay must show before the server spends a playback on it: the start the server
/// issued for its run (level, mode, seed and random state, time scale 1, the issued boosters),
/// no more play than the server's clock allowed since the run opened, and frames no display
/// gives faster. Plus the marks of machine-made input, which flag a run for review and never
/// refuse it.
/// </summary>
public static class RunScreening
{
    /// <summary>Frames in the window the frame rate is judged over.</summary>
    public const int RATE_WINDOW = 60;

    public static string? Refusal(Replay replay, LevelRun run, DateTimeOffset now, ReplayOptions options)
    {
        if (replay.level != run.Level) return "The replay is of another level than the run.";
        if (replay.tournament != run.Tournament)
            return run.Tournament ? "The replay is not of a tournament run." : "The replay is of a tournament run, not of this level.";
        if (run.Seed is not { } seed) return "This run was opened without a start from the server, so it cannot be verified.";
        if (replay.seed != seed || replay.rngState != new Rng(seed).State)
            return "The replay does not start from the seed the server issued for this run.";
        if (replay.clock.timeScale != 1f) return "The replay's time scale is not 1.";
        if (run.Boosters is { } stock && !replay.boosters.AsSpan().SequenceEqual(stock))
            return "The replay's boosters are not the stock the server issued for this run.";
        double played = replay.PlayedSeconds();
        double allowed = Math.Max(0, (now - run.Started).TotalSeconds) * (1 + options.ClockSlack) + options.ClockGraceSeconds;
        if (played > allowed)
            return $"The replay covers {played:0.0} s of play, more than the {allowed:0.0} s the server's clock allows since the run opened.";
        return FrameRateRefusal(replay.frames, options.MaxFramesPerSecond);
    }

    /// <summary>Any <see cref="RATE_WINDOW"/> frames in a row must last at least what a display
    /// at <paramref name="maxFramesPerSecond"/> takes for them.</summary>
    public static string? FrameRateRefusal(IReadOnlyList<ReplayFrame> frames, double maxFramesPerSecond)
    {
        double least = RATE_WINDOW / maxFramesPerSecond, window = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            window += Played(frames[i]);
            if (i >= RATE_WINDOW) window -= Played(frames[i - RATE_WINDOW]);
            if (i >= RATE_WINDOW - 1 && window < least - 1e-9)
                return $"The replay's frames come faster than {maxFramesPerSecond:0} a second (at frame {i + 1}), faster than any display.";
        }
        // a run shorter than the window is judged on what it has
        if (frames.Count is > 0 and < RATE_WINDOW && window < frames.Count / maxFramesPerSecond - 1e-9)
            return $"The replay's frames come faster than {maxFramesPerSecond:0} a second, faster than any display.";
        return null;
    }

    /// <summary>Why the input looks machine-made (comma separated), or null: every frame of the
    /// same length, every press let go after one frame, or the game's own bot at the controls.</summary>
    public static string? Flags(Replay replay)
    {
        var flags = new List<string>(3);
        var frames = replay.frames;
        if (frames.Count >= 600)
        {
            int first = BitConverter.SingleToInt32Bits(frames[0].dt);
            bool equal = true;
            for (int i = 1; i < frames.Count && equal; i++) equal = BitConverter.SingleToInt32Bits(frames[i].dt) == first;
            if (equal) flags.Add("equal-frames");
        }
        int presses = 0, longer = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            if (!frames[i].pressed) continue;
            presses++;
            int held = 0;
            while (i + 1 + held < frames.Count && frames[i + 1 + held].held) held++;
            if (held > 0) longer++;
        }
        if (presses >= 10 && longer == 0) flags.Add("one-frame-taps");
        if (replay.autoplay) flags.Add("autoplay");
        return flags.Count == 0 ? null : string.Join(",", flags);
    }

    static double Played(in ReplayFrame f) => Math.Min(f.dt, Engine.Time.MaxDeltaTime);
}
