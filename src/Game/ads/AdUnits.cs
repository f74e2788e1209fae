namespace VornBlast.Game.Ads;

/// <summary>
/// The deployment's ad configuration: SDK keys, unit identifiers, the placement network's
/// game identifier and placement names. A unit left at an "ENTER_…" placeholder never loads.
/// </summary>
public static class AdUnits
{
    public const string MaxSdkKey = "vb-house-sdk-key-Hq3TzL0aV8mN2pR6sW1xY4cE7gJ9kB5dF0hQ2tU6wZ8nM3pS7vX1yA4cG9jL2oR5tV8";
    public const string WheelSdkKey = "vb-house-wheel-key-P7kN2xV9cR4mT1qW6zB8dF3hJ5lS0gY2aE7uI4oK9nM1pR6tX3vZ8wC5bD2fH7jL";
    public const string InterstitialAdUnitId = "3f9a1c2e7b8d4a60";
    public const string RewardedAdUnitId = "8c2e5f1a9d3b7e40";
    public const string BannerAdUnitId = "1b7d3e9f5a2c8e61";
    public const string AppOpenAdUnitId = "6e4a8c1f3d9b2a57";
    public const string RewardedInterstitialAdUnitId = "4d8b2f6a1c9e3b75";
    public const string MRecAdUnitId = "9e3c7a5b1f2d6c48";
    /// <summary>The fortune wheel's own rewarded unit.</summary>
    public const string WheelRewardedAdUnitId = "a5d1f7c3e9b24d86";

    public const string GameId = "5071833";
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string RewardedPlacement = "Rewarded_Android";
}
