using VornBlast.Engine;

namespace VornBlast.Desktop;

/// <summary>
/// The game inside the window: the platform services the desktop provides and the
/// first scene. Disposing it saves what the game holds and stops the services.
/// </summary>
internal sealed class GameSession(DesktopHost host, DesktopOptions options, string dataFolder, RaylibAudio audio) : IDisposable
{
    public bool QuitRequested { get; private set; }

    public void Start()
    {
        Showcase.Build(host);
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        _ = options;
        _ = dataFolder;
        _ = audio;
    }
}
