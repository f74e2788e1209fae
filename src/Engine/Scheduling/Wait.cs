namespace VornBlast.Engine;

/// <summary>
/// What a routine may yield besides <c>null</c> (one frame), another <see cref="System.Collections.IEnumerator"/>
/// (run nested, to its end) or a <see cref="Routine"/> (wait for it to finish).
/// An instruction holds no progress, so one instance may be cached and yielded again.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction() { }
}

public sealed class WaitSeconds(float seconds, bool realtime) : WaitInstruction
{
    public float seconds { get; } = seconds;
    public bool realtime { get; } = realtime;
}

public sealed class WaitCondition(Func<bool> condition, bool resumeWhen) : WaitInstruction
{
    internal readonly Func<bool> condition = condition ?? throw new ArgumentNullException(nameof(condition));
    /// <summary>True: resume once the condition holds; false: resume once it stops holding.</summary>
    internal readonly bool resumeWhen = resumeWhen;
}

public static class Wait
{
    /// <summary>Waits <paramref name="t"/> seconds of game time (0: one frame).</summary>
    public static WaitSeconds Seconds(float t) => new(t, false);

    /// <summary>Waits <paramref name="t"/> seconds of unscaled time.</summary>
    public static WaitSeconds Realtime(float t) => new(t, true);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> is true.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);

    /// <summary>Resumes in the first later frame in which <paramref name="condition"/> is false.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}
