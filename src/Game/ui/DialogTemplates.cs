using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>
/// The dialog controller's object and the shell's own dialog templates, and <see cref="Frame{T}"/>,
/// the common frame every dialog template builds on (animator, panel, title, message), so all
/// dialogs open and close alike. Other dialogs (pause, complete, shop) are registered by their
/// owners with <see cref="DialogController.RegisterTemplate"/>.
/// </summary>
public static class DialogTemplates
{
    public const int SORTING_ORDER = 100;
    public const string SHOW_STATE = "Show";
    public const string HIDE_STATE = "Hide";
    public const float SHOW_LENGTH = 0.25f;
    public const float HIDE_LENGTH = 0.25f;

    public static readonly Vector2 DefaultPanel = new(620, 520);

    /// <summary>The controller on its own canvas, with the overlay as its first child.</summary>
    public static readonly Template controller = new("DialogController", go =>
    {
        go.AddComponent<Canvas>(c => c.sortingOrder = SORTING_ORDER);
        var overlay = UiFactory.Cover(go.transform, "DialogOverlay", UiSprites.OVERLAY, UiFactory.OverlayColor);
        overlay.enabled = false;
        overlay.gameObject.AddComponent<DialogOverlay>();
        go.AddComponent<DialogController>();
    });

    /// <summary>The controller for a scene; with <paramref name="withBackKeyQuit"/> the back key asks to quit.</summary>
    public static DialogController SpawnController(GameHost host, bool withBackKeyQuit)
    {
        var go = host.Instantiate(controller);
        if (withBackKeyQuit) go.AddComponent<BackKeyQuit>();
        return go.GetComponent<DialogController>()!;
    }

    public static readonly Template quitGame = new("QuitGameDialog", go =>
        // leaving is the red, cautious choice; staying the green, safe one
        YesNo<QuitGameDialog>(go, "Quit", "Do you want to quit the game?", "Quit", "Stay", UiSprites.BUTTON_RED, UiSprites.BUTTON_GREEN));

    public static readonly Template yesNo = new("YesNoDialog", go =>
        YesNo<YesNoDialog>(go, "", "", "Yes", "No"));

    public static readonly Template ok = new("OkDialog", go =>
    {
        var d = Frame<OkDialog>(go, "", "", DefaultPanel);
        UiFactory.Button(d.panel!.transform, "ButtonOk", "OK", new Vector2(0, -DefaultPanel.Y / 2 + 80), sprite: UiSprites.BUTTON_GREEN)
            .onClick.AddListener(d.OnOkClick);
    });

    public static readonly Template rate = new("RateDialog", go =>
        YesNo<RateDialog>(go, "Enjoying Vorn-Blast?", "Rate us, it takes a moment and helps a lot!", "Rate", "Later", noSprite: UiSprites.BUTTON));

    public static readonly Template settings = new("SettingsDialog", go =>
    {
        var size = Settings.PanelSize;
        var d = Frame<Settings>(go, "Settings", "", size);
        var panel = d.panel!.transform;
        d.message!.gameObject.SetActive(false);
        const float W = 520;
        d.soundToggle = UiFactory.SwitchButton<ButtonSoundToggle>(panel, "ButtonSound", "Sound", new Vector2(0, 330), W);
        d.soundVolume = Settings.VolumeRow(panel, "SoundVolume", new Vector2(0, 245), W);
        d.musicToggle = UiFactory.SwitchButton<ButtonMusicToggle>(panel, "ButtonMusic", "Music", new Vector2(0, 145), W);
        d.musicVolume = Settings.VolumeRow(panel, "MusicVolume", new Vector2(0, 60), W);
        d.fullscreenToggle = UiFactory.SwitchButton<ButtonFullscreenToggle>(panel, "ButtonFullscreen", "Fullscreen", new Vector2(0, -40), W);
        d.analyticsToggle = UiFactory.SwitchButton<ButtonAnalyticsToggle>(panel, "ButtonAnalytics", "Share usage data", new Vector2(0, -140), W);
        UiFactory.Label(panel, "DataFolderCaption", "Your progress is kept in", new Vector2(0, -225), new Vector2(W, 40),
            UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        d.dataFolder = UiFactory.Label(panel, Settings.DATA_FOLDER, "", new Vector2(0, -285), new Vector2(W + 40, 80),
            UiFactory.SMALL_SIZE, UiFactory.TitleColor, bold: true);
        UiFactory.Button(panel, "ButtonClose", "Close", new Vector2(0, -size.Y / 2 + 80)).onClick.AddListener(d.OnCloseClick);
    });

    /// <summary>The shell's template for a kind, or null for the kinds other screens register.</summary>
    public static Template? Builtin(DialogType type) => type switch
    {
        DialogType.QuitGame => quitGame,
        DialogType.PromoteQuit => quitGame,
        DialogType.Settings => settings,
        DialogType.YesNo => yesNo,
        DialogType.Ok => ok,
        DialogType.Rate => rate,
        DialogType.OpenAddress => OpenAddressDialog.template,
        _ => null,
    };

    /// <summary>
    /// Makes <paramref name="go"/> a dialog of kind <typeparamref name="T"/>: full-screen root with a
    /// fading group and the "Idle"/"show"/"hide" animator, a centred panel of <paramref name="panelSize"/>,
    /// a title at its top and a message text in its middle. Add buttons to the returned dialog's panel.
    /// </summary>
    public static T Frame<T>(GameObject go, string titleText, string messageText, Vector2 panelSize) where T : Dialog, new()
    {
        var root = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        root.Stretch();
        var group = go.AddComponent<CanvasGroup>();
        var anim = go.AddComponent<Animator>(a => a
            .AddState(Dialog.IDLE, 0)
            .AddState(SHOW_STATE, SHOW_LENGTH, Dialog.IDLE)
            .AddState(HIDE_STATE, HIDE_LENGTH)
            .AddTrigger("show", SHOW_STATE)
            .AddTrigger("hide", HIDE_STATE));
        var panel = UiFactory.Panel(go.transform, "Panel", Vector2.Zero, panelSize);
        var title = UiFactory.Title(panel.transform, titleText, new Vector2(0, panelSize.Y / 2 - 60), panelSize.X - 60);
        var message = UiFactory.Body(panel.transform, messageText, new Vector2(0, 10), new Vector2(panelSize.X - 60, panelSize.Y - 260));
        return go.AddComponent<T>(d =>
        {
            d.anim = anim;
            d.hidingAnimation = HIDE_STATE;
            d.group = group;
            d.panel = panel.rectTransform;
            d.title = title;
            d.message = message;
        });
    }

    /// <summary>A framed yes/no dialog of kind <typeparamref name="T"/> with its two buttons wired.</summary>
    public static T YesNo<T>(GameObject go, string titleText, string messageText, string yesLabel, string noLabel,
        string yesSprite = UiSprites.BUTTON_GREEN, string noSprite = UiSprites.BUTTON_RED)
        where T : YesNoDialog, new()
    {
        var d = Frame<T>(go, titleText, messageText, DefaultPanel);
        float y = -DefaultPanel.Y / 2 + 80;
        var panel = d.panel!.transform;
        UiFactory.Button(panel, "ButtonYes", yesLabel, new Vector2(-140, y), sprite: yesSprite).onClick.AddListener(d.OnYesClick);
        UiFactory.Button(panel, "ButtonNo", noLabel, new Vector2(140, y), sprite: noSprite).onClick.AddListener(d.OnNoClick);
        return d;
    }
}
