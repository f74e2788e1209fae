namespace VornBlast.Game.Platform;

/// <summary>
/// Something the platform found wrong at start that the player should know (a file set aside,
/// progress that cannot be saved), told once on the first screen, in the player's words.
/// </summary>
public sealed record StartupNotice(string title, string message);
