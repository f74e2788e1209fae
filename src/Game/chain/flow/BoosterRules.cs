namespace VornBlast.Game.Chain.Flow;

/// <summary>Booster identifiers of the booster bar and the shop.</summary>
public static class BoosterID
{
    public const int RAIN_BOMB = 0;
    public const int BOMB = 1;
    public const int MULTI_COLOR = 2;
    public const int COLOR = 3;
    public const int BACKWARD = 4;
    public const int COUNT = 5;
    /// <summary>What the player reads for each booster, by id.</summary>
    public static readonly string[] NAMES = ["Bomb rain", "Bomb", "Multi-colour", "Colour changer", "Backward"];

    public static bool IsKnown(int id) => id >= 0 && id < COUNT;
}

/// <summary>What the refusal table looks at when a booster is pressed.</summary>
/// <param name="totalBalls">balls on all chains</param>
/// <param name="currentBall">kind of the shooter's current ball; null while it refills after a shot</param>
/// <param name="isBackwarding">a backward run is in progress</param>
public readonly record struct BoosterSituation(int totalBalls, Sphere.Type? currentBall, bool isBackwarding);

/// <summary>
/// The refusal table: a booster that would change nothing is refused and costs nothing.
/// Unknown identifiers are always refused.
/// </summary>
public static class BoosterRules
{
    public static bool IsRefused(int boosterID, BoosterSituation s) => boosterID switch
    {
        BoosterID.RAIN_BOMB => s.totalBalls <= 0,
        BoosterID.BOMB => s.currentBall is null or Sphere.Type.Bomb,
        BoosterID.MULTI_COLOR => s.currentBall is null or Sphere.Type.MultiColor,
        BoosterID.COLOR => s.currentBall is null or Sphere.Type.Color,
        BoosterID.BACKWARD => s.isBackwarding,
        _ => true,
    };
}
