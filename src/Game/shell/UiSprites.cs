namespace VornBlast.Game.Shell;

/// <summary>
/// Interface sprite names the shell and the dialogs use; the desktop draws each one.
/// <list type="table">
/// <item><c>panel</c> — a dialog's rounded light panel.</item>
/// <item><c>button</c>, <c>button_green</c>, <c>button_red</c> — rounded buttons (neutral blue, yes, no).</item>
/// <item><c>button_flat</c> — a flat light row behind a switch.</item>
/// <item><c>overlay</c> — the dim full-screen layer under dialogs (plain, tinted by its colour).</item>
/// <item><c>toggle_on</c>, <c>toggle_off</c> — the two pictures of a switch.</item>
/// <item><c>toast</c> — the dark rounded strip behind a toast.</item>
/// <item><c>hint</c> — a tutorial hint's speech-bubble panel; <c>hint_hand</c> — the pointing hand beside it.</item>
/// <item><c>fader</c> — the fader's full-screen cover (plain, tinted by its colour).</item>
/// </list>
/// </summary>
public static class UiSprites
{
    public const string PANEL = "panel";
    public const string BUTTON = "button";
    public const string BUTTON_GREEN = "button_green";
    public const string BUTTON_RED = "button_red";
    public const string BUTTON_FLAT = "button_flat";
    public const string OVERLAY = "overlay";
    public const string TOGGLE_ON = "toggle_on";
    public const string TOGGLE_OFF = "toggle_off";
    public const string TOAST = "toast";
    public const string HINT = "hint";
    public const string HINT_HAND = "hint_hand";
    public const string FADER = "fader";
}
