using Vantor;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>Puts every static the level flow touches back to a fresh start.</summary>
internal static class LevelFlowStatics
{
    public static void Reset()
    {
        CPrefs.Reset();
        CUtils.ResetClock();
        CurrencyController.ResetEvents();
        Utils.ResetProgressEvents();
        GameState.Init();
        GameState.pauseGame = false;
        ScoreNumber.instance = null;
    }
}
