namespace VornBlast.Game.Platform;

/// <summary>Opens an address in the system's browser (or store app).</summary>
public interface IBrowser
{
    void OpenUrl(string url);

    /// <summary>
    /// Raised, from any thread, with the address when no browser could be started for it (none
    /// installed, or it gave up), so the game can show the address to open by hand. A browser
    /// that cannot tell raises nothing.
    /// </summary>
    event Action<string>? Failed { add { } remove { } }
}
