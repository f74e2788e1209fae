using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.UI;

/// <summary>The dim layer under the dialogs: on while any dialog is open; it also keeps the pointer off the screen below.</summary>
public sealed class DialogOverlay : Component
{
    Image? image;
    DialogController? controller;
    VornBlast.Engine.Scenes? scenes;

    public override void Awake() => image = GetComponent<Image>();

    public override void Start()
    {
        controller = DialogController.instance;
        if (controller != null)
        {
            controller.onDialogsOpened += OnOpened;
            controller.onDialogsClosed += OnClosed;
            // a dialog may have opened before this first frame
            if (image != null) image.enabled = controller.IsDialogShowing();
        }
        scenes = Host.Scenes;
        scenes.sceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy()
    {
        if (controller != null)
        {
            controller.onDialogsOpened -= OnOpened;
            controller.onDialogsClosed -= OnClosed;
        }
        if (scenes != null) scenes.sceneLoaded -= OnSceneLoaded;
    }

    void OnOpened() { if (image != null) image.enabled = true; }
    void OnClosed() { if (image != null) image.enabled = false; }
    void OnSceneLoaded(int index) { if (image != null) image.enabled = false; }
}
