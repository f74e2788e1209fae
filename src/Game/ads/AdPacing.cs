using VornBlast.Game.Progress;

namespace VornBlast.Game.Ads;

/// <summary>How often an interstitial may show: the remote configuration's <c>adPeriod</c>, in seconds.</summary>
public static class AdPacing
{
    /// <summary>The period when the configuration has none (or a negative one).</summary>
    public const int DEFAULT_PERIOD = 60;

    public static int Period() => ConfigController.Config?.adPeriod is >= 0 and var p ? p : DEFAULT_PERIOD;
}
