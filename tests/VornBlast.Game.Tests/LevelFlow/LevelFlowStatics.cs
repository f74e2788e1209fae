using Vantor;
using VornBlast.Engine;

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
        LevelEndSeams.Reset();
        DialogController.ResetTemplates();
    }

    /// <summary>A host with the persistent services (sound, toast) and a dialog controller holding the level's dialogs.</summary>
    public static (HeadlessHost host, DialogController dialogs) DialogScene()
    {
        var host = new HeadlessHost();
        ShellServices.Spawn(host);
        LevelDialogTemplates.Register();
        var dialogs = DialogTemplates.SpawnController(host, withExitgame: false);
        host.Tick();
        return (host, dialogs);
    }
}
