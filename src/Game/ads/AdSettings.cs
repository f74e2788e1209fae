namespace VornBlast.Game.Ads;

/// <summary>
/// How the house-ad network behaves. Loads fail with <see cref="loadFailureRate"/> and shows
/// with <see cref="displayFailureRate"/>, so the retry and reload paths run for real; the
/// draws come from their own seeded source and leave the game's random stream alone.
/// </summary>
public sealed class AdSettings
{
    /// <summary>Chance in 0..1 that a load fails with "no fill".</summary>
    public float loadFailureRate { get; init; } = 0.2f;
    /// <summary>Chance in 0..1 that a show of a ready ad fails.</summary>
    public float displayFailureRate { get; init; } = 0.05f;
    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds { get; init; } = 0.4f;
    /// <summary>Real seconds a rewarded ad must stay open before it pays.</summary>
    public float rewardSeconds { get; init; } = 5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float skipSeconds { get; init; } = 3f;
    public ulong seed { get; init; } = 1;
}
