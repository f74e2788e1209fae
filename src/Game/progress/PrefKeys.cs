namespace VornBlast.Game.Progress;

/// <summary>
/// Settings keys and defaults shared by several screens that have no service of their
/// own here. Read the bools through <see cref="CPrefs"/>; "IsInTournamanet" and
/// "TotalCoins" are plain integers read from <see cref="CPrefs.Store"/> directly.
/// </summary>
public static class PrefKeys
{
    public const string MUSIC_ENABLED = "music_enabled";
    public const string SOUND_ENABLED = "sound_enabled";
    public const bool DEFAULT_MUSIC_ENABLED = true;
    /// <summary>The player's volumes, 0 to 1 (floats).</summary>
    public const string SOUND_VOLUME = "sound_volume", MUSIC_VOLUME = "music_volume";
    public const float DEFAULT_VOLUME = 1f;
    /// <summary>The window fills the screen (int 0/1; the desktop's --fullscreen flag wins for one run).</summary>
    public const string FULLSCREEN = "fullscreen";
    public const bool DEFAULT_SOUND_ENABLED = true;

    /// <summary>Plain integer: greater than 0 while the next level runs as a tournament.</summary>
    public const string IS_IN_TOURNAMENT = "IsInTournamanet";
    /// <summary>Plain integer: the player's coin total, submitted as the high score.</summary>
    public const string TOTAL_COINS = "TotalCoins";

    /// <summary>"is_guide_" + hint name + "_done", a bool, false until the hint is done.</summary>
    public static string GuideDone(string hintName) => "is_guide_" + hintName + "_done";
}
