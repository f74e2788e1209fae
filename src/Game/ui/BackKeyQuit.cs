using VornBlast.Engine;

namespace VornBlast.Game.UI;

/// <summary>In scenes with a quit prompt: the back key with no dialog or panel open asks whether to quit; with a panel open it closes the panel.</summary>
public sealed class BackKeyQuit : Component
{
    public override void Update()
    {
        if (!Input.backPressed) return;
        if (DialogController.instance is not { IsAlive: true } dialogs) return;
        // the press that just closed a dialog does not also open the quit prompt
        if (dialogs.IsDialogShowing() || dialogs.BackHandledThisFrame) return;
        if (ModalPanel.HandleBack(Host)) return;
        dialogs.ShowDialog(dialogs.GetDialog(DialogType.QuitGame), DialogShow.REPLACE_CURRENT);
    }
}
