using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>Puts the level flow's state of the current host back to a fresh start.</summary>
internal static class LevelFlowStatics
{
    /// <summary>A host of a test. Its managers, events and settings are its own, so nothing reaches
    /// the next test or one running beside it.</summary>
    public static T Track<T>(T host) where T : GameHost => host;

    public static void Reset()
    {
        if (GameHost.Current is null) return;
        CommonStatics.Reset();
        GameState.Init();
        GameState.pauseGame = false;
        LevelEndSeams.Reset();
        TournamentRun.Reset();
        DialogController.ResetTemplates();
    }

    /// <summary>A host with the persistent services (sound, toast) and a dialog controller holding the level's dialogs.</summary>
    public static (HeadlessHost host, DialogController dialogs) DialogScene()
    {
        var host = Track(new HeadlessHost().MadeCurrent());
        ShellServices.Spawn(host);
        LevelDialogTemplates.Register();
        var dialogs = DialogTemplates.SpawnController(host, withBackKeyQuit: false);
        host.Tick();
        return (host, dialogs);
    }
}
