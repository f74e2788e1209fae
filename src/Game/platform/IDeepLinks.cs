namespace VornBlast.Game.Platform;

/// <summary>
/// The application's deep links: the event raised (on the main thread) when the system
/// hands the running game a link, and the link the game was started with, if any.
/// </summary>
public interface IDeepLinks
{
    event Action<string>? deepLinkActivated;

    /// <summary>The start-up link; empty when the game was started normally.</summary>
    string absoluteURL { get; }

    /// <summary>Where a sign-in page may send the player back to (a loopback address on the desktop).</summary>
    string redirectBase { get; }
}
