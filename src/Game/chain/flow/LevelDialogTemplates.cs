/*
 * Builds the level's pause and complete dialogs in code and registers them, with the shop, under
 * their dialog types. Each template callback receives the GameObject to fill, gets its dialog
 * component from DialogTemplates.Frame, hides the frame labels it does not use, then adds controls
 * under the panel. References stored on the dialog component let it drive those controls later.
 * The complete template ends in AddRewardsAndNext, which needs the Replay and Menu buttons already
 * made.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The pause and complete dialogs, and the registration of the level's dialog templates (shop included).</summary>
public static class LevelDialogTemplates
{
    static readonly Vector2 PauseSize = new(620, 860);
    static readonly Vector2 CompleteSize = new(640, 820);

    /// <summary>Makes the pause, complete and shop dialogs available to every dialog controller created from now on.</summary>
    public static void Register()
    {
        DialogController.RegisterTemplate(DialogType.Pause, pause);
        DialogController.RegisterTemplate(DialogType.Complete, complete);
        DialogController.RegisterTemplate(DialogType.Shop, ShopTemplate.template);
    }

    public static readonly Template pause = new("PauseDialog", go =>
    {
        var d = DialogTemplates.Frame<PauseDialog>(go, "Paused", "", PauseSize);
        var panel = d.panel!.transform;
        // Switched off rather than removed, so the dialog's message reference stays set.
        d.message!.gameObject.SetActive(false);
        // Both toggles take their starting state from the current settings at the moment the
        // dialog is built.
        d.music = UiFactory.Toggle(panel, "ToggleMusic", "Music", new Vector2(0, 240), Music.IsEnabled());
        d.sound = UiFactory.Toggle(panel, "ToggleSound", "Sound", new Vector2(0, 150), Sound.IsEnabled());
        // Continue is wired to the dialog's No answer and Menu, further down, to its Yes. The
        // column steps down by 110 with buttons 96 high, which leaves gaps of 14.
        UiFactory.Button(panel, "ButtonContinue", "Continue", new Vector2(0, 40), new Vector2(420, 96), UiSprites.BUTTON_GREEN)
            .onClick.AddListener(d.OnNoClick);
        UiFactory.Button(panel, "ButtonReplay", "Replay", new Vector2(0, -70), new Vector2(420, 96))
            .onClick.AddListener(d.OnReplayClick);
        UiFactory.Button(panel, "ButtonSettings", "Settings", new Vector2(0, -180), new Vector2(420, 96))
            .onClick.AddListener(d.OnSettingsClick);
        UiFactory.Button(panel, "ButtonMenu", "Menu", new Vector2(0, -290), new Vector2(420, 96), UiSprites.BUTTON_RED)
            .onClick.AddListener(d.OnYesClick);
        // Placed 50 in from the top right corner: 620 / 2 - 50 = 260 and 860 / 2 - 50 = 380.
        UiFactory.Button(panel, "ButtonClose", "X", new Vector2(PauseSize.X / 2 - 50, PauseSize.Y / 2 - 50), new Vector2(72, 72))
            .onClick.AddListener(d.OnCloseClick);
    });

    public static readonly Template complete = new("CompleteDialog", go =>
    {
        var d = DialogTemplates.Frame<CompleteDialog>(go, "", "", CompleteSize);
        var panel = d.panel!.transform;
        // The frame's single title gives way to the two headings below.
        d.title!.gameObject.SetActive(false);
        d.message!.gameObject.SetActive(false);

        var win = UiFactory.Title(panel, "Level complete!", new Vector2(0, CompleteSize.Y / 2 - 70));
        var lose = UiFactory.Title(panel, "Level failed", new Vector2(0, CompleteSize.Y / 2 - 70));
        // Both headings occupy the same spot and neither is hidden here, so the dialog has to show
        // just the one that fits the result.
        d.complete = win.gameObject;
        d.fail = lose.gameObject;

        var stars = UiFactory.Node(panel, "Stars", new Vector2(0, 170), new Vector2(480, 150));
        d.starImages = new Image?[3];
        for (int i = 0; i < 3; i++)
        {
            // Stars run left to right at x -150, 0 and 150, with the middle one raised by 20. At
            // 130 wide they stand 20 apart.
            var star = UiFactory.Panel(stars.transform, "Star" + (i + 1), new Vector2(-150 + 150 * i, i == 1 ? 20 : 0), new Vector2(130, 130), "star_empty");
            star.raycastTarget = false;
            d.starImages[i] = star;
        }
        // The trigger names are the star count in words and must match what the dialog fires.
        // Times grow by 0.4 per star, so three stars take 1.2.
        d.starsAnim = stars.gameObject.AddComponent<Animator>(a => a
            .AddState("Idle", 0)
            .AddState("one", 0.4f).AddState("two", 0.8f).AddState("three", 1.2f)
            .AddTrigger("one", "one").AddTrigger("two", "two").AddTrigger("three", "three"));

        UiFactory.Label(panel, "ScoreLabel", "Score", new Vector2(0, 30), new Vector2(400, 48), UiFactory.BODY_SIZE, UiFactory.BodyColor);
        d.scoreText = UiFactory.Label(panel, "ScoreText", "0", new Vector2(0, -40), new Vector2(400, 80), 60, UiFactory.TitleColor, bold: true);
        // Unlike the star states, "animate" names Idle as its follow-up, so the score animation
        // can be triggered again.
        d.scoreAnim = d.scoreText.gameObject.AddComponent<Animator>(a => a
            .AddState("Idle", 0).AddState("animate", 0.4f, "Idle").AddTrigger("animate", "animate"));
        d.scoreText.gameObject.AddComponent<ScorePulse>();

        // shown once the server credited the level's Zuvo
        var zuvo = UiFactory.Node(panel, "ZuvoCredited", new Vector2(0, -118), new Vector2(220, 56));
        UiFactory.Panel(zuvo.transform, "ZuvoIcon", new Vector2(-70, 0), new Vector2(48, 48), "zuvo").raycastTarget = false;
        UiFactory.Label(zuvo.transform, "ZuvoText", "+1 Zuvo", new Vector2(30, 0), new Vector2(150, 56), UiFactory.BODY_SIZE,
            UiFactory.TitleColor, bold: true, alignment: TextAnchor.MiddleLeft);
        // This row and the status text below are both centred at (0, -118) and both start hidden;
        // showing one means hiding the other.
        zuvo.gameObject.SetActive(false);
        d.zuvoCredited = zuvo.gameObject;
        // in the same place while the credit is pending, or why none came
        d.zuvoStatus = UiFactory.Label(panel, "ZuvoStatus", "", new Vector2(0, -118), new Vector2(600, 56), UiFactory.BODY_SIZE - 6,
            UiFactory.BodyColor);
        d.zuvoStatus.gameObject.SetActive(false);

        // The bottom row sits at y -820 / 2 + 90 = -320. Replay covers x -280 to -20 and Menu 20
        // to 280.
        var replay = UiFactory.Button(panel, "ButtonReplay", "Replay", new Vector2(-150, -CompleteSize.Y / 2 + 90), new Vector2(260, 96));
        replay.gameObject.AddComponent<ButtonReplay>(b => b.useScreenFader = true);
        var menu = UiFactory.Button(panel, "ButtonMenu", "Menu", new Vector2(150, -CompleteSize.Y / 2 + 90), new Vector2(260, 96), UiSprites.BUTTON_GREEN);
        menu.gameObject.AddComponent<ButtonPlay>(b => { b.gotoIndex = 1; b.useScreenFader = true; });
        // beside the score it replays, clear of the title and the bottom row
        var watch = UiFactory.Button(panel, "ButtonWatch", "Watch", new Vector2(CompleteSize.X / 2 - 100, -40), new Vector2(150, 64));
        watch.gameObject.SetActive(false);
        // Added to the dialog root, not to the button: the button starts inactive, and a component
        // on it would be inactive too and could not switch it on.
        go.AddComponent<ButtonWatch>(w => w.button = watch.gameObject);
        AddRewardsAndNext(go, panel, replay, menu);
    });

    static void AddRewardsAndNext(GameObject go, Transform panel, Button replay, Button menu)
    {
        // Starts empty for CompleteRewards to fill. It covers y -218 to -162, between the Zuvo
        // line and the button tops at -272.
        var rewards = UiFactory.Label(panel, "RewardsText", "", new Vector2(0, -190), new Vector2(560, 56),
            UiFactory.BODY_SIZE, UiFactory.TitleColor, bold: true);
        var next = UiFactory.Button(panel, "ButtonNext", "Next", new Vector2(200, -CompleteSize.Y / 2 + 90), new Vector2(180, 96), UiSprites.BUTTON_GREEN);
        next.gameObject.AddComponent<ButtonNext>();
        // CompleteRewards gets all three bottom buttons. As laid out here Next covers x 110 to 290
        // and overlaps Menu, so moving or resizing one means checking the others.
        go.AddComponent<CompleteRewards>(c => { c.rewardsText = rewards; c.next = next; c.replay = replay; c.menu = menu; });
    }
}
