namespace VornBlast.Engine;

/// <summary>A scheduled call; <see cref="Cancel"/> drops it.</summary>
public sealed class TimerHandle
{
    internal readonly object owner;
    internal readonly Action task;
    internal readonly bool realtime;
    internal readonly float interval;
    internal readonly int frameScheduled;
    internal double due;
    internal bool done;

    internal TimerHandle(object owner, Action task, double due, bool realtime, float interval, int frame)
    {
        this.owner = owner;
        this.task = task;
        this.due = due;
        this.realtime = realtime;
        this.interval = interval;
        frameScheduled = frame;
    }

    /// <summary>True until the call ran (once-only), was cancelled or its owner died.</summary>
    public bool IsActive => !done;

    public void Cancel() => done = true;
}
