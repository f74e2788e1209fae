using Vantor;
using VornBlast.Engine;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>Puts every static the level flow touches back to a fresh start.</summary>
internal static class LevelFlowStatics
{
    static readonly List<GameHost> hosts = [];

    /// <summary>Hosts to tear down at the next reset, so their managers' instances do not reach later tests.</summary>
    public static T Track<T>(T host) where T : GameHost
    {
        hosts.Add(host);
        return host;
    }

    public static void Reset()
    {
        foreach (var h in hosts)
        {
            var all = new List<GameObject>();
            foreach (var go in h.Objects) all.Add(go);
            foreach (var go in all) if (go.IsAlive) h.Destroy(go);
        }
        hosts.Clear();
        CommonStatics.Reset();
        GameState.Init();
        GameState.pauseGame = false;
        ScoreNumber.instance = null;
        LevelEndSeams.Reset();
        TournamentRun.Reset();
        DialogController.ResetTemplates();
    }

    /// <summary>A host with the persistent services (sound, toast) and a dialog controller holding the level's dialogs.</summary>
    public static (HeadlessHost host, DialogController dialogs) DialogScene()
    {
        var host = Track(new HeadlessHost());
        ShellServices.Spawn(host);
        LevelDialogTemplates.Register();
        var dialogs = DialogTemplates.SpawnController(host, withExitgame: false);
        host.Tick();
        return (host, dialogs);
    }
}
