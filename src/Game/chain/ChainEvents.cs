using VornBlast.Engine;
using VornBlast.Game.Shell;
namespace VornBlast.Game.Chain;

/// <summary>Where chain play reaches the sound service: the clip plays on <see cref="Sound.instance"/>
/// when there is one, and <see cref="onSound"/> tells any other listener (tests, the simulator).</summary>
public static class ChainEvents
{
    sealed class Listeners { public Action<string, float>? onSound; }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    /// <summary>Listeners of the current host.</summary>
    public static event Action<string, float>? onSound { add => L.onSound += value; remove => L.onSound -= value; }

    public static void PlaySound(Sound.Others kind, float volume)
    {
        Sound.instance?.Play(kind, volume);
        L.onSound?.Invoke(kind.ToString(), volume);
    }

    /// <summary>By name ("Hit", "Match", …); a name that is no sound kind only reaches the listeners.</summary>
    public static void PlaySound(string name, float volume)
    {
        if (Enum.TryParse<Sound.Others>(name, out var kind)) PlaySound(kind, volume);
        else L.onSound?.Invoke(name, volume);
    }

    public static void Reset() => L.onSound = null;
}
