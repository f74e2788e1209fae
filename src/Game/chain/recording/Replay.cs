using System.Numerics;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Game.Chain.Recording;

/// <summary>One frame of a recorded run: its duration and the pointer and back key as the game saw them.</summary>
/// <remarks><paramref name="covered"/>: the pointer was over the shell's own interface (the screen
/// fader, a toast), which is no part of the level and took the press; a playback covers it too.</remarks>
public readonly record struct ReplayFrame(float dt, bool held, bool pressed, bool released, bool back, Vector2 pointer, bool covered = false);

/// <summary>
/// A recorded level run: what the level started from (level, seed, boosters, tournament mode,
/// the host's clock), every frame's duration and input, and what the run ended with when it
/// was recorded. Replaying the frames on a fresh host gives the same run; the ending stored
/// here is only a claim, checked by replaying.
/// </summary>
public sealed record Replay
{
    public string gameVersion { get; init; } = GameInfo.Version;
    public int level { get; init; }
    /// <summary>The level file's digest when the run was recorded (<see cref="LevelLoader.Digest"/>); "" when not known.</summary>
    public string levelDigest { get; init; } = "";
    public ulong seed { get; init; }
    /// <summary>Where the host's random sequence stood when the level was built.</summary>
    public (uint, uint, uint, uint) rngState { get; init; }
    public bool tournament { get; init; }
    /// <summary>The bot played (reported like the simulator does; the replay needs no bot).</summary>
    public bool autoplay { get; init; }
    public int[] boosters { get; init; } = new int[BoosterID.COUNT];
    public Engine.ClockState clock { get; init; } = new(0, 0, 0, 0, 1f);
    public int claimedScore { get; init; }
    /// <summary>"won", "lost" or "running" (the run was left or ended by the countdown).</summary>
    public string claimedOutcome { get; init; } = "running";
    public IReadOnlyList<ReplayFrame> frames { get; init; } = [];

    /// <summary>Seconds of play the frames cover (each clamped as the engine clamps it).</summary>
    public double PlayedSeconds()
    {
        double s = 0;
        foreach (var f in frames) s += Math.Min(f.dt, Engine.Time.MaxDeltaTime);
        return s;
    }
}

/// <summary>A replay file that cannot be played: malformed, too big, or of another game version.</summary>
public sealed class ReplayRefused(string message) : Exception(message);
