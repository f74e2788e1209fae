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
/// Without a current host the value is the calling thread's own.
/// </summary>
public static class HostSlot<T> where T : class
{
    static readonly int index = GameHost.NewSlot();
    [ThreadStatic] static T? hostless;

    public static T? Value
    {
        get => GameHost.Current is { } h ? (T?)h.Slot(index) : hostless;
        set
        {
            if (GameHost.Current is { } h) h.Slot(index) = value;
            else hostless = value;
        }
    }

    /// <summary>The value of <paramref name="host"/>, whichever host is current.</summary>
    public static T? Of(GameHost host) => (T?)host.Slot(index);

    /// <summary>The current host's value, created on first use.</summary>
    public static T Get(Func<T> create)
    {
        if (GameHost.Current is { } h)
        {
            ref var slot = ref h.Slot(index);
            return (T)(slot ??= create());
        }
        return hostless ??= create();
    }
}
