using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Dialogs;

/// <summary>Dialog tests: a scene with the controller and overlay, plus stand-ins for the other owners' dialogs.</summary>
public abstract class DialogTestBase : ShellTestBase
{
    protected static readonly float Hide = DialogTemplates.HIDE_LENGTH;

    protected DialogTestBase()
    {
        // the pause and complete dialogs belong to the level flow; plain framed dialogs stand in
        DialogController.RegisterTemplate(DialogType.Pause, new Template("PauseDialog", go =>
        {
            var d = DialogTemplates.Frame<Dialog>(go, "Pause", "", DialogTemplates.DefaultPanel);
            UiFactory.Button(d.panel!.transform, "ButtonClose", "Close", new Vector2(0, -180)).onClick.AddListener(d.OnCloseClick);
        }));
        DialogController.RegisterTemplate(DialogType.Complete, new Template("CompleteDialog", go =>
            DialogTemplates.Frame<Dialog>(go, "Level complete", "", DialogTemplates.DefaultPanel)));
        Start(0);
    }

    protected Image Overlay => Dialogs.transform.Find("DialogOverlay")!.gameObject.GetComponent<Image>()!;
    protected bool OverlayOn => Overlay.isActiveAndEnabled;

    /// <summary>Lets the show clip finish, so the dialog is at rest.</summary>
    protected void Settle() => host.RunFor(DialogTemplates.SHOW_LENGTH + 0.05f);
}
