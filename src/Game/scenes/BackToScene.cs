using VornBlast.Engine;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Scenes;

/// <summary>The back key with no dialog open goes to another scene (the map's back leads home).</summary>
public sealed class BackToScene : Component
{
    public int sceneIndex;
    bool leaving;

    public override void Update()
    {
        if (leaving || !Input.backPressed) return;
        if (DialogController.instance is { IsAlive: true } dialogs && (dialogs.IsDialogShowing() || dialogs.BackHandledThisFrame)) return;
        if (ModalPanel.HandleBack(Host)) return;
        leaving = true;
        SceneLoader.LoadScene(sceneIndex, true);
    }
}
