using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests;

/// <summary>What a screen test resets on its host: preferences, the clock, and the currency and progress events.</summary>
internal static class CommonStatics
{
    /// <summary>Resets the current host's state; with none current there is nothing to reset
    /// (a host made later starts fresh).</summary>
    public static void Reset()
    {
        if (VornBlast.Engine.GameHost.Current is null) return;
        CPrefs.Reset();
        CUtils.ResetClock();
        CUtils.storeAddress = null;
        CurrencyController.ResetEvents();
        Utils.ResetProgressEvents();
    }
}
