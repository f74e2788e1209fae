namespace VornBlast.Game.Tests;

/// <summary>Tests that change process-wide configuration (the levels folder) run one at a time, after the
/// parallel ones. Everything else a test touches belongs to its own host.</summary>
[CollectionDefinition("Game statics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string NAME = "Game statics";
}

/// <summary>What a screen test resets on its host: preferences, the clock, and the currency and progress events.</summary>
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
