namespace VornBlast.Game.Progress;

/// <summary>
/// Rubies are earned in play: one for each star a level earns for the first time. A replay that
/// beats the stored best pays only the new stars; one that does not pays nothing.
/// </summary>
public static class StarRubies
{
    public const int RUBIES_PER_STAR = 1;
    public const int MAX_STARS = 3;

    /// <summary>Credits the rubies of a win with <paramref name="stars"/> on <paramref name="level"/>, before its
    /// best is stored; returns how many were paid.</summary>
    public static int Credit(int level, int stars)
    {
        int before = Math.Clamp(LevelController.GetNumStar(level, 0), 0, MAX_STARS);
        int earned = (Math.Clamp(stars, 0, MAX_STARS) - before) * RUBIES_PER_STAR;
        if (earned <= 0) return 0;
        CurrencyController.CreditBalance(earned);
        return earned;
    }

    /// <summary>
    /// The nearest ruby within reach: the first open level whose stars are not all earned, with the
    /// stars it has; null when every open level has three. Won levels without a stored count have one,
    /// as the map shows them.
    /// </summary>
    public static (int level, int stars)? Next(int unlockLevel, int lastLevel)
    {
        int last = Math.Min(unlockLevel, lastLevel);
        for (int level = 1; level <= last; level++)
        {
            int stars = level < unlockLevel ? Math.Clamp(LevelController.GetNumStar(level, 1), 0, MAX_STARS) : 0;
            if (stars < MAX_STARS) return (level, stars);
        }
        return null;
    }
}
