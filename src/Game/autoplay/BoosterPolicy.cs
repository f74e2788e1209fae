using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Autoplay;

/// <summary>
/// When the bot reaches for the booster bar: only when the chain's front is about to fall in,
/// and then the booster that buys the most time first. It looks at what the bar shows (the
/// counts) and never presses an empty booster, which would open the shop.
/// </summary>
public static class BoosterPolicy
{
    /// <summary>Distance to the hole along the path under which the front ball counts as about to fall.</summary>
    public const float EMERGENCY_DISTANCE = 2.5f;
    /// <summary>Least seconds between two boosters, so one emergency does not spend the whole bar.</summary>
    public const float COOLDOWN = 4f;

    // backward pushes every chain away; the rain clears balls near the front; a bomb needs a shot
    static readonly int[] PREFERENCE = [BoosterID.BACKWARD, BoosterID.RAIN_BOMB, BoosterID.BOMB];

    /// <summary>The booster to press now, or null.</summary>
    /// <param name="frontDistance">the front-most ball's distance to its hole, null with no ball on the paths</param>
    /// <param name="stock">how many of a booster the bar shows</param>
    /// <param name="sinceLast">seconds since the bot last used a booster</param>
    public static int? Choose(float? frontDistance, Func<int, int> stock, BoosterSituation situation, float sinceLast)
    {
        if (frontDistance is not { } d || d >= EMERGENCY_DISTANCE || sinceLast < COOLDOWN) return null;
        if (situation.isBackwarding) return null;
        foreach (int id in PREFERENCE)
            if (stock(id) > 0 && !BoosterRules.IsRefused(id, situation)) return id;
        return null;
    }
}
