namespace VornBlast.Engine;

/// <summary>The clock of one host. Advanced once per frame by <see cref="GameHost.Step"/>.</summary>
public sealed class Time
{
    /// <summary>Longest frame the game logic sees; a stall does not teleport the balls.</summary>
    public const float MaxDeltaTime = 0.1f;

    float scale = 1f;
    float frameDelta;
    internal bool inFixedStep;

    /// <summary>Scaled game time since the host started, in seconds.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; private set; }

    /// <summary>Scaled duration of this frame; the fixed step inside FixedUpdate.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledTime => (float)unscaledTimeAsDouble;
    public double unscaledTimeAsDouble { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public int frameCount { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies game time; 0 pauses it (unscaled time still runs).</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be a finite number >= 0");
            scale = value;
        }
    }

    internal void Restore(double time, double unscaled, int frames)
    {
        timeAsDouble = time;
        unscaledTimeAsDouble = unscaled;
        frameCount = frames;
    }

    internal void Advance(float dt)
    {
        if (!(dt >= 0) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "frame time must be a finite number >= 0");
        unscaledDeltaTime = Math.Min(dt, MaxDeltaTime);
        frameDelta = unscaledDeltaTime * scale;
        timeAsDouble += frameDelta;
        unscaledTimeAsDouble += unscaledDeltaTime;
        frameCount++;
    }
}
