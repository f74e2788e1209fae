namespace VornBlast.Game;

/// <summary>Where chain play reaches the sound service: the shell subscribes and plays the
/// named clip ("Hit", "Match", "Explosion", "ChangeColor", "Pause", "MoveBack") at the volume.</summary>
public static class ChainEvents
{
    public static event Action<string, float>? onSound;

    public static void PlaySound(string name, float volume) => onSound?.Invoke(name, volume);

    public static void Reset() => onSound = null;
}
