using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.UI;

/// <summary>
/// A screen-covering panel that is not a <see cref="Dialog"/> (the home screen's feature and
/// account panels): the back key closes the top-most open one through its own close button,
/// so the panel's closing logic runs as for a press; the quit prompt and the ads know one is
/// open. <see cref="Open"/> keeps to one panel at a time: a panel asked for while another
/// is open waits and opens when the screen is free again.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>The button the back key presses; without one the back key hides the panel.</summary>
    public Button? closeButton { get; set; }
    /// <summary>A panel that must be answered (nothing closes it but its own buttons).</summary>
    public bool ignoresBack { get; set; }
    /// <summary>The field that takes the typing as soon as the panel shows, without a click first.</summary>
    public InputField? focus { get; set; }

    sealed class Queue { public readonly List<GameObject> waiting = []; }
    static List<GameObject> waiting => HostSlot<Queue>.Get(static () => new Queue()).waiting;

    /// <summary>Marks <paramref name="root"/> (built hidden) as a modal panel closed by <paramref name="close"/>.</summary>
    public static ModalPanel Make(GameObject root, Button? close, bool ignoresBack = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var panel = root.GetComponent<ModalPanel>() ?? root.AddComponent<ModalPanel>();
        panel.closeButton = close;
        panel.ignoresBack = ignoresBack;
        return panel;
    }

    /// <summary>Shows <paramref name="root"/> now when no panel or dialog is open, otherwise once they are closed.</summary>
    public static void Open(GameObject? root)
    {
        if (root is not { IsAlive: true } || root.activeSelf) return;
        var host = root.host;
        if (Top(host) == null && !DialogShowing(host))
        {
            root.SetActive(true);
            return;
        }
        if (!waiting.Contains(root)) waiting.Add(root);
    }

    /// <summary>Some modal panel of <paramref name="host"/> is on screen.</summary>
    public static bool AnyOpen(GameHost host) => Top(host) != null;

    /// <summary>The open panel drawn on top, or null.</summary>
    public static ModalPanel? Top(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var open = host.FindObjectsOfType<ModalPanel>();
        if (open.Length == 0) return null;
        if (open.Length == 1) return open[0];
        // later in the draw list is on top
        var draw = host.UI.DrawList;
        ModalPanel? top = null;
        int best = -1;
        foreach (var p in open)
        {
            int at = -1;
            for (int i = draw.Count - 1; i >= 0; i--)
                if (draw[i].GetComponentInParent<ModalPanel>() == p) { at = i; break; }
            if (at > best) { best = at; top = p; }
        }
        return top ?? open[^1];
    }

    /// <summary>
    /// The back key when no dialog took it: closes the top-most open panel. True when a panel
    /// was open (also one that ignores the key), so the press does nothing else.
    /// </summary>
    public static bool HandleBack(GameHost host)
    {
        if (Top(host) is not { } top) return false;
        DialogController.instance?.NoteBackHandled(host.Time.frameCount);
        if (!top.ignoresBack) top.CloseFromBack();
        return true;
    }

    void CloseFromBack()
    {
        if (closeButton is { IsAlive: true, isActiveAndEnabled: true } b)
        {
            // a close button that waits (the wheel while it turns) keeps the panel open
            if (b.interactable) b.onClick.Invoke();
            return;
        }
        gameObject.SetActive(false);
    }

    public override void OnEnable()
    {
        if (focus is { IsAlive: true } f) f.ActivateInputField();
    }

    // the next waiting panel takes the screen this one leaves
    public override void OnDisable()
    {
        if (gameObject.IsAlive) OpenWaiting(Host, this);
    }

    /// <summary>The last dialog or a panel closed: the first panel waiting opens, if the screen is free.</summary>
    public static void OpenWaiting(GameHost host, ModalPanel? closing = null)
    {
        if (HostSlot<Queue>.Of(host)?.waiting is not { } list) return;
        list.RemoveAll(go => !go.IsAlive || go.activeSelf);
        if (list.Count == 0 || DialogShowing(host)
            || Array.Exists(host.FindObjectsOfType<ModalPanel>(), p => p != closing && p.IsAlive && p.gameObject.activeInHierarchy)) return;
        var next = list[0];
        list.RemoveAt(0);
        next.SetActive(true);
    }

    static bool DialogShowing(GameHost host) =>
        DialogController.instance is { IsAlive: true } d && d.Host == host && d.IsDialogShowing();
}
