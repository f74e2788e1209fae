namespace VornBlast.Engine;

/// <summary>
/// Delayed calls of one host. A call runs in the timer phase of the first frame after the
/// one it was scheduled in whose clock has reached its due time (delay 0: the next frame),
/// and is dropped when its owner (a GameObject or Component) is destroyed first.
/// Calls scheduled while the timer phase runs wait for the next frame.
/// </summary>
public sealed class Timers
{
    const double Tolerance = 1e-5; // 60 frames of 1/60 s must reach a 1 s delay
    readonly GameHost host;
    readonly List<TimerHandle> entries = [];

    internal Timers(GameHost host) => this.host = host;

    public int Count => entries.Count;

    /// <summary>Runs <paramref name="task"/> once, <paramref name="delay"/> seconds of game time later.</summary>
    public TimerHandle Schedule(object owner, float delay, Action task) => Add(owner, delay, task, false, 0);

    /// <summary>Like <see cref="Schedule"/> but counts unscaled time, so it runs while the game is paused.</summary>
    public TimerHandle ScheduleRealtime(object owner, float delay, Action task) => Add(owner, delay, task, true, 0);

    /// <summary>Runs <paramref name="task"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds until cancelled.</summary>
    public TimerHandle ScheduleRepeating(object owner, float delay, float interval, Action task)
    {
        if (!(interval > 0)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "interval must be > 0");
        return Add(owner, delay, task, false, interval);
    }

    /// <summary>Drops every pending call of <paramref name="owner"/>.</summary>
    public void CancelAll(object owner)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.owner, owner)) e.done = true;
    }

    TimerHandle Add(object owner, float delay, Action task, bool realtime, float interval)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (owner is not (GameObject or Component))
            throw new ArgumentException($"a timer's owner must be a GameObject or Component, not {owner?.GetType().Name ?? "null"}", nameof(owner));
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "delay is NaN");
        var now = realtime ? host.Time.unscaledTimeAsDouble : host.Time.timeAsDouble;
        var handle = new TimerHandle(owner, task, now + Math.Max(0, delay), realtime, interval, host.Time.frameCount);
        entries.Add(handle);
        return handle;
    }

    internal static bool OwnerAlive(object owner) => owner switch
    {
        GameObject go => go.IsAlive,
        Component c => c.IsAlive,
        _ => false,
    };

    internal void Clear() => entries.Clear();

    internal void Run()
    {
        var time = host.Time;
        int frame = time.frameCount;
        int n = entries.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (!e.done && !OwnerAlive(e.owner)) e.done = true;
            if (e.done) { anyDone = true; continue; }
            if (frame <= e.frameScheduled) continue;
            var now = e.realtime ? time.unscaledTimeAsDouble : time.timeAsDouble;
            if (now + Tolerance < e.due) continue;
            if (e.interval > 0) e.due = Math.Max(e.due + e.interval, now - Tolerance);
            else { e.done = true; anyDone = true; }
            try { e.task(); }
            catch (Exception ex) { host.ReportException(ex, "Timer task", e.owner as Component); }
        }
        if (!anyDone) return;
        int w = 0;
        for (int r = 0; r < entries.Count; r++)
            if (!entries[r].done) entries[w++] = entries[r];
        entries.RemoveRange(w, entries.Count - w);
    }
}
