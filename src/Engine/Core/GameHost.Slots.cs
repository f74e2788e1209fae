namespace VornBlast.Engine;

/// <summary>
/// State a host owns for code outside the engine: one slot per <see cref="HostSlot{T}"/> type.
/// What would otherwise be a static of a running game lives here, so each host has its own.
/// </summary>
public partial class GameHost
{
    static int slotCount;
    object?[] slots = new object?[16];

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal ref object? Slot(int index)
    {
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(slots.Length * 2, index + 1));
        return ref slots[index];
    }
}

/// <summary>
/// One value of type <typeparamref name="T"/> per host, for the host of the calling thread
/// (<see cref="GameHost.Current"/>): a manager's single instance, a level's shared state.
/// Without a current host there is no value to read or write: that is a caller's fault
/// (code outside any host's frame or hook, or a host never made current), so it throws.
/// </summary>
public static class HostSlot<T> where T : class
{
    static readonly int index = GameHost.NewSlot();

    public static T? Value
    {
        get => (T?)CurrentHost().Slot(index);
        set => CurrentHost().Slot(index) = value;
    }

    /// <summary>The value of <paramref name="host"/>, whichever host is current.</summary>
    public static T? Of(GameHost host) => (T?)host.Slot(index);

    /// <summary>The current host's value, created on first use.</summary>
    public static T Get(Func<T> create)
    {
        ref var slot = ref CurrentHost().Slot(index);
        return (T)(slot ??= create());
    }

    static GameHost CurrentHost() => GameHost.Current
        ?? throw new InvalidOperationException($"no game host is current on this thread for its {typeof(T).Name}");
}

public static class GameHostExtensions
{
    /// <summary>Makes <paramref name="host"/> current on the calling thread and returns it, for
    /// code that builds a host and then works on it (a test, a tool's one run).</summary>
    public static T MadeCurrent<T>(this T host) where T : GameHost
    {
        host.MakeCurrent();
        return host;
    }
}
