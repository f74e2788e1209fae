/*
 * Restarts the current scene on a click, either at once or from the yes callback of a question
 * dialog.
 */
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>Plays the current scene again, after a question when <see cref="showConfirmDialog"/> is set.</summary>
public sealed class ButtonReplay : SoundButton
{
    public const string CONFIRM_TEXT = "Do you want to replay the game ?";

    public bool showConfirmDialog;
    public bool useScreenFader;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        // With no dialog controller the question is skipped and the scene reloads at once.
        if (showConfirmDialog && DialogController.instance is { } dialogs)
            dialogs.ShowYesNoDialog(null, CONFIRM_TEXT, Reload, null, DialogShow.STACK);
        else Reload();
    }

    void Reload()
    {
        // Unpausing here, not in the click handler, leaves the pause state alone while the
        // question is open.
        GameState.pauseGame = false;
        SceneLoader.ReloadScene(useScreenFader);
    }
}
