using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Scenes;

/// <summary>
/// The level flow's part of scene 2: the persistent services and a dialog controller when the
/// scene has none yet, the HUD, the tutorial hints, the compliment display, the trail spawner on
/// the main controller's object, and the item and bonus templates in the catalogue.
/// </summary>
public static partial class LevelScene
{
    /// <summary>Where compliments pop, just above the middle of the play area.</summary>
    public static readonly System.Numerics.Vector3 COMPLIMENT_POSITION = new(0, 1.6f, -2);

    /// <summary>The level's interface and flow objects (score, bar, buttons, dialogs).</summary>
    static void BuildLevelFlow(GameHost host, MainController main)
    {
        ShellServices.Spawn(host);
        // a game opened straight on this scene logs in too
        if (PlayFabClientAPI.Client != null) BackendServices.Spawn(host);
        LevelDialogTemplates.Register();
        if (DialogController.instance is not { IsAlive: true } dialogs || dialogs.Host != host)
            DialogTemplates.SpawnController(host, withBackKeyQuit: false);

        var hud = LevelHud.Build(host);
        var guides = LevelGuides.Build(host);
        FirstRunTutorial.Build(guides.transform, main.levelOverride ?? LevelController.GetCurrentLevel());
        main.progress = hud.progress;
        main.sceneName = NAME;
        main.gameObject.AddComponent<SpawnAndMoveObjects>();
        var compliment = new GameObject("Compliment", host);
        compliment.transform.position = COMPLIMENT_POSITION;
        main.compliment = compliment.AddComponent<Compliment>();
        TournamentPanels.Build(host, main);

        if (PlayUtils.instance is { } utils)
        {
            utils.items = LevelTemplates.dropItems;
            utils.bonusText = LevelTemplates.bonusText;
            // bonus trails end on the score counter
            if (utils.scoreMoveTarget is { } anchor) anchor.position = host.Camera.ScreenToWorldPoint(LevelHud.ScoreScreenPoint);
            // and coin trails on the coin counter
            if (utils.coinMoveTarget is { } coins) coins.position = host.Camera.ScreenToWorldPoint(LevelHud.CoinScreenPoint);
        }
    }
}
