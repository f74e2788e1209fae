using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>
/// The settings dialog, from the home screen and the pause dialog: sound and music with their
/// volumes, fullscreen (where the platform can switch it), "Share usage data" and the folder
/// the progress is kept in. Every choice is stored as it is made.
/// </summary>
public sealed class Settings : Dialog
{
    public const string DATA_FOLDER = "DataFolder";
    public static readonly Vector2 PanelSize = new(640, 1000);

    public ButtonSoundToggle? soundToggle { get; set; }
    public ButtonMusicToggle? musicToggle { get; set; }
    public ButtonFullscreenToggle? fullscreenToggle { get; set; }
    public ButtonAnalyticsToggle? analyticsToggle { get; set; }
    public Slider? soundVolume { get; set; }
    public Slider? musicVolume { get; set; }
    public Text? dataFolder { get; set; }

    public override void Start()
    {
        base.Start();
        soundVolume?.SetValueWithoutNotify(Sound.GetVolume());
        musicVolume?.SetValueWithoutNotify(Music.GetVolume());
        soundVolume?.onValueChanged.AddListener(v => Sound.instance?.SetVolume(v));
        musicVolume?.onValueChanged.AddListener(v => Music.instance?.SetVolume(v));
        // a platform without a window mode has nothing to switch
        fullscreenToggle?.gameObject.SetActive(ShellServices.display != null);
        if (dataFolder != null) dataFolder.text = ShellServices.dataFolder ?? "kept by the system";
    }

    /// <summary>The screen's own switches (the home screen's) show what was chosen here.</summary>
    public override void OnDestroy()
    {
        foreach (var t in Host.FindObjectsOfType<ButtonSoundToggle>())
            if (t != soundToggle) t.IsOn = Sound.IsEnabled();
        foreach (var t in Host.FindObjectsOfType<ButtonMusicToggle>())
            if (t != musicToggle) t.IsOn = Music.IsEnabled();
        base.OnDestroy();
    }

    /// <summary>"Volume" and its bar, the width of the switches above it.</summary>
    public static Slider VolumeRow(Transform panel, string name, Vector2 position, float width)
    {
        var row = UiFactory.Node(panel, name, position, new Vector2(width, 60));
        UiFactory.Label(row.transform, name + "Label", "Volume", new Vector2(-width / 2 + 80, 0), new Vector2(150, 60),
            UiFactory.SMALL_SIZE, UiFactory.BodyColor, alignment: TextAnchor.MiddleLeft);
        var bar = UiFactory.Node(row.transform, name + "Bar", new Vector2(75, 0), new Vector2(width - 170, 44));
        bar.gameObject.AddComponent<Image>(i => i.sprite = UiSprites.BUTTON_FLAT);
        return bar.gameObject.AddComponent<Slider>();
    }
}
