namespace VornBlast.Engine;

/// <summary>
/// Static entry to delayed calls for code that is not a component; the call goes to the
/// owner's host. Inside a component, <c>Timer</c> is the host's <see cref="Timers"/>.
/// </summary>
public static class Timer
{
    public static TimerHandle Schedule(object owner, float delay, Action task) => HostOf(owner).Timers.Schedule(owner, delay, task);
    public static TimerHandle ScheduleRealtime(object owner, float delay, Action task) => HostOf(owner).Timers.ScheduleRealtime(owner, delay, task);

    internal static GameHost HostOf(object owner) => owner switch
    {
        GameObject go => go.host,
        Component c => c.Host,
        _ => throw new ArgumentException($"owner must be a GameObject or Component, not {owner?.GetType().Name ?? "null"}", nameof(owner)),
    };
}
