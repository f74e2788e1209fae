/*
 * Builds the canvas that holds the home screen's account and reward panels and returns them in one
 * HomePanels record of references. Build creates the canvas first, then passes its transform to
 * NamePanel, InfoPanel and each FeaturePanels method, which add their objects beneath it.
 * NamePanel and InfoPanel both start from Modal, which gives them a hidden root to show or hide
 * and an inner panel to fill. The class keeps no state: button listeners look up
 * PlayfabGameController.Instance when pressed, so the panels can be built before that controller
 * exists.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Scenes.Home;

/// <summary>
/// The home screen's account panels on their own canvas, all hidden until the backend
/// controller opens them: the name panel (rules shown before typing, a text field, a notice
/// line, Save), the Zuvo wallet information panel, and the feature panels of
/// <see cref="FeaturePanels"/>. Each build registers them with the controller.
/// </summary>
public static class AccountPanels
{
    public const int SORTING_ORDER = 90;
    public const string NAME_PANEL = "UserNamePanel", NAME_FIELD = "UserNameField", NAME_NOTICE = "UserNoticeText";
    public const string INFO_PANEL = "InfoPanel";

    /// <summary>
    /// The status object is not built here, only passed on as loadingCanvas. The feature entries
    /// are nullable: a FeaturePanels method returns null when its partial method has no body, so
    /// code that opens a panel must allow for that.
    /// </summary>
    public static HomePanels Build(GameHost host, GameObject status)
    {
        var canvas = UiFactory.Canvas("AccountCanvas", SORTING_ORDER, host);
        var (namePanel, field, notice) = NamePanel(canvas.transform);
        var info = InfoPanel(canvas.transform);
        return new HomePanels
        {
            loadingCanvas = status,
            UserNamePanel = namePanel,
            UserNameField = field,
            UserNoticeText = notice,
            InfoPanel = info,
            ReferralPanel = FeaturePanels.Referral(canvas.transform),
            WithdrawPanel = FeaturePanels.Withdraw(canvas.transform),
            LuckyWheelPanel = FeaturePanels.LuckyWheel(canvas.transform),
            SharePanel = FeaturePanels.Share(canvas.transform),
            LeaderboardPanel = FeaturePanels.Leaderboard(canvas.transform),
            ReferralCodePanel = FeaturePanels.ReferralCode(canvas.transform),
            FollowPanel = FeaturePanels.Follow(canvas.transform),
        };
    }

    /// <summary>A hidden modal: the dim cover (which takes the presses behind it) and a panel.</summary>
    static (GameObject root, Transform panel) Modal(Transform canvas, string name, Vector2 size)
    {
        // The cover and the panel are both children of this root, so one SetActive call on it
        // shows or hides them together.
        var root = UiFactory.Fill(canvas, name).gameObject;
        UiFactory.Cover(root.transform, "Overlay", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var panel = UiFactory.Panel(root.transform, "Panel", new Vector2(0, 60), size);
        ModalPanel.Make(root, null);
        // Callers go on adding content after this, so they work on an inactive object;
        // activeInHierarchy stays false until something opens the panel.
        root.SetActive(false);
        return (root, panel.transform);
    }

    static (GameObject, InputField, Text) NamePanel(Transform canvas)
    {
        var size = new Vector2(640, 600);
        var (root, panel) = Modal(canvas, NAME_PANEL, size);
        UiFactory.Title(panel, "Choose your name", new Vector2(0, 230));
        UiFactory.Label(panel, "Intro", "Other players see it on the leaderboards.", new Vector2(0, 160), new Vector2(580, 50),
            UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        UiFactory.Label(panel, "Rules", NameRules.RULES, new Vector2(0, 112), new Vector2(580, 50),
            UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        var box = UiFactory.Node(panel, NAME_FIELD, new Vector2(0, 20), new Vector2(540, 96));
        box.gameObject.AddComponent<Image>(i => i.sprite = UiSprites.BUTTON_FLAT);
        var field = box.gameObject.AddComponent<InputField>(f =>
        {
            f.characterLimit = NameRules.MAX_LENGTH;
            f.placeholder = "Your name";
        });
        // Relies on Modal having already called ModalPanel.Make on this root; without that
        // component the lookup would give null and this line would throw.
        root.GetComponent<ModalPanel>()!.focus = field;
        var notice = UiFactory.Label(panel, NAME_NOTICE, "", new Vector2(0, -80), new Vector2(580, 80), UiFactory.SMALL_SIZE,
            new Color(0.78f, 0.16f, 0.16f), bold: true);
        UiFactory.Button(panel, "ButtonSetName", "Save", new Vector2(0, -210), sprite: UiSprites.BUTTON_GREEN)
            .onClick.AddListener(() => PlayfabGameController.Instance?.profile.SetName());
        // Enter in the field saves, as the button does (a press elsewhere only ends the edit)
        field.onEndEdit.AddListener(_ =>
        {
            // onEndEdit does not tell how the edit ended, so the input string is searched for a
            // newline to pick out Enter. The active check stops a hidden panel from saving.
            if (root.activeInHierarchy && root.host.Input.inputString.Contains('\n')) PlayfabGameController.Instance?.profile.SetName();
        });
        return (root, field, notice);
    }

    static GameObject InfoPanel(Transform canvas)
    {
        var size = new Vector2(640, 620);
        var (root, panel) = Modal(canvas, INFO_PANEL, size);
        UiFactory.Panel(panel, "ZuvoIcon", new Vector2(0, 220), new Vector2(96, 96), HomeHeader.ZUVO_ICON).raycastTarget = false;
        UiFactory.Title(panel, "Your Zuvo wallet", new Vector2(0, 130));
        UiFactory.Body(panel, "Every level you finish earns Zuvo, and some rewards pay sats. " +
            "Both are kept for you on our server; the Zuvo wallet app lets you withdraw them.",
            new Vector2(0, 0), new Vector2(560, 190));
        UiFactory.Button(panel, "ButtonWalletApp", "Get the app", new Vector2(-140, -220), new Vector2(250, 96))
            .onClick.AddListener(() => PlayfabGameController.Instance?.panels.OpenWalletAppOnStore());
        var ok = UiFactory.Button(panel, "ButtonInfoOk", "OK", new Vector2(140, -220), new Vector2(250, 96), UiSprites.BUTTON_GREEN);
        ok.onClick.AddListener(() => root.SetActive(false));
        // Modal registered this root with no button because OK did not exist yet; this second call
        // supplies it.
        ModalPanel.Make(root, ok);
        return root;
    }
}
