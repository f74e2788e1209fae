using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Replays;

/// <summary>What the player watching a replay chose at its end.</summary>
public enum ReplayChoice { None, WatchAgain, Leave }

/// <summary>
/// The end of a watched replay: "Replay finished", the level, how the run ended and its score,
/// and the ways back (watch it again, or back to the game). A watched run pays nothing and
/// stores nothing, so none of the complete dialog's stars, rewards or next level belong here.
/// </summary>
public sealed class ReplayEndDialog : Dialog
{
    public const string TITLE = "Replay finished";
    static readonly Vector2 Size = new(620, 560);

    public Text? outcomeText { get; set; }
    public Text? scoreText { get; set; }

    public static readonly Template template = new("ReplayEndDialog", go =>
    {
        var d = DialogTemplates.Frame<ReplayEndDialog>(go, TITLE, "", Size);
        var panel = d.panel!.transform;
        d.message!.gameObject.SetActive(false);
        d.outcomeText = UiFactory.Label(panel, "ReplayOutcome", "", new Vector2(0, 140), new Vector2(560, 48), UiFactory.BODY_SIZE, UiFactory.BodyColor);
        UiFactory.Label(panel, "ReplayScoreLabel", "Score", new Vector2(0, 70), new Vector2(400, 44), UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        d.scoreText = UiFactory.Label(panel, "ReplayScore", "0", new Vector2(0, 10), new Vector2(400, 76), 60, UiFactory.TitleColor, bold: true);
        UiFactory.Button(panel, "ButtonWatchAgain", "Watch again", new Vector2(-145, -Size.Y / 2 + 90), new Vector2(270, 96))
            .onClick.AddListener(() => d.Choose(ReplayChoice.WatchAgain));
        UiFactory.Button(panel, "ButtonReplayBack", "Back to game", new Vector2(145, -Size.Y / 2 + 90), new Vector2(270, 96), UiSprites.BUTTON_GREEN)
            .onClick.AddListener(() => d.Choose(ReplayChoice.Leave));
    });

    /// <summary>Shows the dialog for the run that just ended on <paramref name="host"/>.</summary>
    public static void Show(ReplayHost host, int level, bool won, int score)
    {
        if (DialogController.instance is not { } dialogs) return;
        // the watching side brings its own template, unless the game registered another
        dialogs.baseDialogs[(int)DialogType.ReplayEnd] ??= template;
        var d = (ReplayEndDialog)dialogs.GetDialog(DialogType.ReplayEnd);
        if (d.outcomeText != null) d.outcomeText.text = $"Level {level} {(won ? "won" : "lost")}";
        if (d.scoreText != null) d.scoreText.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dialogs.ShowDialog(d, DialogShow.REPLACE_CURRENT);
    }

    void Choose(ReplayChoice choice)
    {
        Sound.instance?.PlayButton(Sound.Button.Default);
        if (Host is ReplayHost replay) replay.choice = choice;
    }
}
