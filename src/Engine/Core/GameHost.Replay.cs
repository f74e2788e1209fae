namespace VornBlast.Engine;

/// <summary>What a recorded run needs from the host: each frame's duration and input as the
/// game saw them, and the clock as it stood when the run began, so a fresh host can be set
/// to the same instant (game code compares absolute times and frame numbers).</summary>
public partial class GameHost
{
    /// <summary>Called every frame right after input is sampled, with the frame's duration as passed to <see cref="Step"/>.</summary>
    public Action<float, InputFrame>? InputObserver { get; set; }

    public ClockState CaptureClock() =>
        new(Time.timeAsDouble, Time.unscaledTimeAsDouble, Time.frameCount, fixedAccumulator, Time.timeScale);

    /// <summary>Sets a host that has not stepped yet to a captured instant.</summary>
    public void RestoreClock(ClockState clock)
    {
        if (Time.frameCount != 0) throw new InvalidOperationException("the clock of a host that already ran cannot be set");
        Time.Restore(clock.time, clock.unscaledTime, clock.frameCount);
        Time.timeScale = clock.timeScale;
        fixedAccumulator = clock.fixedAccumulator;
    }
}

/// <summary>A host's clock at one instant.</summary>
public readonly record struct ClockState(double time, double unscaledTime, int frameCount, double fixedAccumulator, float timeScale);
