using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The level scene's tournament pieces: the countdown panel in the top strip (with
/// <see cref="TournamentCountdown"/>) and the end panel with the run's score and the submit button. Both
/// start hidden; the main controller shows the countdown only in tournament mode.
/// </summary>
public static class TournamentPanels
{
    /// <summary>Above the HUD and the dialogs: the end panel is the run's last word.</summary>
    public const int SORTING_ORDER = 150;
    public static readonly Color Gold = new(1f, 0.84f, 0.3f);

    public static void Build(GameHost host, MainController main)
    {
        var root = UiFactory.Canvas("TournamentCanvas", SORTING_ORDER, host);

        // Over the star bar in the top strip: a run counts its score, not stars, and the play
        // area below stays clear.
        var timer = UiFactory.Node(root.transform, "TimerPanel", new Vector2(170, UiFactory.HEIGHT / 2 - 40), new Vector2(340, 72));
        timer.gameObject.AddComponent<Image>(i => { i.sprite = "hud_bar"; i.color = new Color(0.1f, 0.12f, 0.2f, 1f); i.raycastTarget = false; });
        // the caption's width holds the word on one line in the bold face
        UiFactory.Label(timer.transform, "TimerCaption", "TOURNAMENT", new Vector2(-58, 0), new Vector2(220, 40), UiFactory.SMALL_SIZE, Gold, bold: true);
        var time = UiFactory.Label(timer.transform, "TimerText", "02:00", new Vector2(110, 0), new Vector2(110, 60), 40, Color.white, bold: true);
        timer.gameObject.AddComponent<TournamentCountdown>(t => t.timerText = time);
        timer.gameObject.SetActive(false);

        var end = UiFactory.Fill(root.transform, "TournamentEndPanel");
        UiFactory.Cover(end.transform, "Dim", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var panel = UiFactory.Panel(end.transform, "Panel", new Vector2(0, 40), new Vector2(600, 560));
        var title = UiFactory.Title(panel.transform, "Time's up!", new Vector2(0, 200));
        UiFactory.Label(panel.transform, "ScoreCaption", "Your tournament score", new Vector2(0, 110), new Vector2(520, 50),
            UiFactory.BODY_SIZE, UiFactory.BodyColor);
        var scoreText = UiFactory.Label(panel.transform, "TournamentScore", "0", new Vector2(0, 30), new Vector2(520, 100), 80,
            UiFactory.TitleColor, bold: true);
        UiFactory.Label(panel.transform, "Hint", "Submit it to the board and see where you stand.", new Vector2(0, -60),
            new Vector2(520, 50), UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        var submit = UiFactory.Button(panel.transform, "ButtonSubmitScore", "Submit score", new Vector2(0, -175), new Vector2(340, 100),
            UiSprites.BUTTON_GREEN);
        submit.onClick.AddListener(() => MainController.instance?.OnSubmitScore());
        end.gameObject.SetActive(false);

        main.TimerPanel = timer.gameObject;
        main.TournamentEndPanel = end.gameObject;
        main.TournamentScore_Text = scoreText;
        main.TournamentTitle_Text = title;
    }
}
