using VornBlast.Engine;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>
/// The scene's dialogs: creates them from templates, keeps the stack of open ones (top =
/// most recent), re-shows the one below when the top one is removed, and raises
/// <see cref="onDialogsOpened"/> after every show and <see cref="onDialogsClosed"/> when the
/// last one is gone. Dialogs are created under this object, so they draw above the overlay.
/// </summary>
public sealed class DialogController : Component
{
    // registrations of the current host's game
    sealed class Registry { public readonly Dictionary<DialogType, Template> templates = []; }
    static Dictionary<DialogType, Template> registered => HostSlot<Registry>.Get(static () => new Registry()).templates;

    public static DialogController? instance { get => HostSlot<DialogController>.Value; private set => HostSlot<DialogController>.Value = value; }

    public Dialog? current { get; private set; }
    /// <summary>Templates by <see cref="DialogType"/>; filled from the registrations when the controller wakes.</summary>
    public Template?[] baseDialogs { get; } = new Template?[Enum.GetValues<DialogType>().Length];
    public List<Dialog> dialogs { get; } = [];

    public event Action? onDialogsOpened;
    public event Action? onDialogsClosed;

    int backHandledFrame = -1;

    /// <summary>
    /// Registers the template of a dialog kind for every controller created from now on; the
    /// last registration wins. The template must add a <see cref="Dialog"/> (or subclass) to its root.
    /// </summary>
    public static void RegisterTemplate(DialogType type, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        registered[type] = template;
    }

    /// <summary>Back to the shell's own templates only (tests).</summary>
    public static void ResetTemplates() => registered.Clear();

    public override void Awake()
    {
        instance = this;
        ShellServices.onAddressNotOpened += ShowAddress;
        foreach (var type in Enum.GetValues<DialogType>())
            baseDialogs[(int)type] ??= registered.GetValueOrDefault(type) ?? DialogTemplates.Builtin(type);
    }

    public override void OnDestroy()
    {
        ShellServices.onAddressNotOpened -= ShowAddress;
        if (instance == this) instance = null;
    }

    void ShowAddress(string url)
    {
        if (instance == this) OpenAddressDialog.Show(url);
    }

    /// <summary>A new dialog of <paramref name="type"/>, neither shown nor registered.</summary>
    public Dialog GetDialog(DialogType type)
    {
        var template = baseDialogs[(int)type]
            ?? throw new InvalidOperationException("no dialog template registered for " + type);
        var go = Instantiate(template, null, transform);
        go.transform.localRotationZ = 0;
        var dialog = go.GetComponent<Dialog>();
        if (dialog == null)
        {
            Destroy(go);
            throw new InvalidOperationException("the " + type + " template built no Dialog");
        }
        dialog.dialogType = type;
        return dialog;
    }

    public void ShowDialog(DialogType type, DialogShow option = DialogShow.DONT_SHOW_IF_OTHERS_SHOWING)
        => ShowDialog(GetDialog(type), option);

    /// <summary>For buttons: shows the dialog only when none is open.</summary>
    public void ShowDialog(int type) => ShowDialog(GetDialog((DialogType)type), DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);

    public void ShowDialog(Dialog dialog, DialogShow option)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (current != null)
        {
            switch (option)
            {
                case DialogShow.DONT_SHOW_IF_OTHERS_SHOWING:
                    Destroy(dialog.gameObject);
                    return;
                case DialogShow.REPLACE_CURRENT:
                    current.Close();
                    break;
                case DialogShow.STACK:
                    current.Hide();
                    break;
            }
        }
        current = dialog;
        if (option != DialogShow.SHOW_PREVIOUS)
        {
            dialog.onDialogOpened += OnOneDialogOpened;
            dialog.onDialogClosed += OnOneDialogClosed;
            dialogs.Add(dialog);
        }
        else dialog.gameObject.SetActive(true);
        dialog.Show();
        onDialogsOpened?.Invoke();
    }

    public YesNoDialog ShowYesNoDialog(string? title, string? content, Action? onYesListener, Action? onNoListener,
        DialogShow option = DialogShow.REPLACE_CURRENT)
    {
        var dialog = (YesNoDialog)GetDialog(DialogType.YesNo);
        Fill(dialog, title, content);
        dialog.onYesClick = onYesListener;
        dialog.onNoClick = onNoListener;
        ShowDialog(dialog, option);
        return dialog;
    }

    public OkDialog ShowOkDialog(string? title, string? content, Action? onOkListener,
        DialogShow option = DialogShow.REPLACE_CURRENT)
    {
        var dialog = (OkDialog)GetDialog(DialogType.Ok);
        Fill(dialog, title, content);
        dialog.onOkClick = onOkListener;
        ShowDialog(dialog, option);
        return dialog;
    }

    public void CloseDialog(DialogType type)
    {
        if (current != null && current.dialogType == type) current.Close();
    }

    public bool IsDialogShowing() => current != null;
    public bool IsDialogShowing(DialogType type) => current != null && current.dialogType == type;

    /// <summary>True when a dialog closed on this frame's back key, so the same press opens nothing else.</summary>
    public bool BackHandledThisFrame => backHandledFrame == Time.frameCount;
    internal void NoteBackHandled(int frame) => backHandledFrame = frame;

    static void Fill(Dialog dialog, string? title, string? content)
    {
        if (dialog.title != null && title != null) dialog.title.text = title;
        if (dialog.message != null && content != null) dialog.message.text = content;
    }

    void OnOneDialogOpened(Dialog dialog) { }

    void OnOneDialogClosed(Dialog dialog)
    {
        if (!IsAlive) return; // the scene is going, with every dialog in it
        if (dialog != current)
        {
            // replaced earlier; its hide animation ended after the next one was registered
            dialogs.Remove(dialog);
            return;
        }
        current = null;
        dialogs.Remove(dialog);
        if (dialogs.Count == 0)
        {
            onDialogsClosed?.Invoke();
            ModalPanel.OpenWaiting(Host);
        }
        else ShowDialog(dialogs[^1], DialogShow.SHOW_PREVIOUS);
    }
}
