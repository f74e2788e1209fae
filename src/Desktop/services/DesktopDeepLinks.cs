using VornBlast.Engine;
using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Services;

/// <summary>
/// The game's deep links on the desktop: links arriving at the loopback listener are
/// raised on the game's main thread (through the host's queue, the one door in from
/// other threads); a link given on the command line with --link is the start-up link.
/// </summary>
internal sealed class DesktopDeepLinks(GameHost host, string startupLink, Uri redirect) : IDeepLinks
{
    public event Action<string>? deepLinkActivated;

    public string absoluteURL { get; } = startupLink;

    public string redirectBase { get; } = redirect.ToString();

    /// <summary>Called from the listener's thread.</summary>
    public void Receive(string link) => host.MainThread.Post(() =>
    {
        Log.Info("Deep link received");
        deepLinkActivated?.Invoke(link);
    });
}
