namespace VornBlast.Game.Progress;

/// <summary>Level progress: which level plays next, the highest unlocked one and the best stars of each.</summary>
public static class LevelController
{
    public static int GetCurrentLevel() => CPrefs.GetInt("current_level", 1);
    public static void SetCurrentLevel(int level) => CPrefs.SetInt("current_level", level);

    public static int GetUnlockLevel() => CPrefs.GetInt("unlocked_level", 1);
    public static void SetUnlockLevel(int level) => CPrefs.SetInt("unlocked_level", level);

    public static int GetMovedLevel() => CPrefs.GetInt("moved_level", 1);

    public static int GetNumStar(int level, int defaultStar) => CPrefs.GetInt("num_star_level_" + level, defaultStar);

    /// <summary>Keeps the best result: stars never decrease.</summary>
    public static void SetNumStar(int level, int value) =>
        CPrefs.SetInt("num_star_level_" + level, Math.Max(GetNumStar(level, 0), value));
}
