namespace VornBlast.Game;

/// <summary>Where chain play reaches the sound service: the clip plays on <see cref="Sound.instance"/>
/// when there is one, and <see cref="onSound"/> tells any other listener (tests, the simulator).</summary>
public static class ChainEvents
{
    public static event Action<string, float>? onSound;

    public static void PlaySound(Sound.Others kind, float volume)
    {
        Sound.instance?.Play(kind, volume);
        onSound?.Invoke(kind.ToString(), volume);
    }

    /// <summary>By name ("Hit", "Match", …); a name that is no sound kind only reaches the listeners.</summary>
    public static void PlaySound(string name, float volume)
    {
        if (Enum.TryParse<Sound.Others>(name, out var kind)) PlaySound(kind, volume);
        else onSound?.Invoke(name, volume);
    }

    public static void Reset() => onSound = null;
}
