namespace VornBlast.Game;

/// <summary>The settings dialog: the sound, music and analytics switches and a close button.</summary>
public sealed class Settings : Dialog
{
    public ButtonSoundToggle? soundToggle { get; set; }
    public ButtonMusicToggle? musicToggle { get; set; }
    public ButtonAnalyticsToggle? analyticsToggle { get; set; }
}
