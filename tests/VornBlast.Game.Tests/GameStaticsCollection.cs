namespace VornBlast.Game.Tests;

/// <summary>Tests that touch the game's static state (preferences, clock, events, instances) run one at a time.</summary>
[CollectionDefinition("Game statics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string NAME = "Game statics";
}

/// <summary>The statics every screen test leaves behind: preferences, the clock, and the currency and progress events.</summary>
internal static class CommonStatics
{
    public static void Reset()
    {
        CPrefs.Reset();
        CUtils.ResetClock();
        CUtils.storeAddress = null;
        CurrencyController.ResetEvents();
        Vantor.Utils.ResetProgressEvents();
    }
}
