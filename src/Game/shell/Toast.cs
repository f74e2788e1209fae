using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Shell;

/// <summary>
/// Short messages near the bottom of the screen, one at a time in the order asked for:
/// each stays for its own time, then takes <see cref="HIDE_TIME"/> to fade away. Timed on
/// the real clock, so a toast over a frozen game still goes.
/// </summary>
public sealed class Toast : Component
{
    public const float HIDE_TIME = 1.0f;
    const float FADE_SPEED = 4f; // alpha per second when appearing

    public sealed record AToast(string msg, float time);

    public static Toast? instance { get => HostSlot<Toast>.Value; private set => HostSlot<Toast>.Value = value; }

    public RectTransform backgroundTransform { get; set; } = null!;
    public RectTransform messageTransform { get; set; } = null!;
    public Animator anim { get; set; } = null!;
    public CanvasGroup? group { get; set; }
    public bool isShowing { get; private set; }
    public Queue<AToast> queue { get; } = new();

    /// <summary>The message on screen now, or null.</summary>
    public string? currentMessage => isShowing ? messageTransform.gameObject.GetComponent<Text>()?.text : null;

    public override void Awake()
    {
        instance = this;
        anim ??= GetComponent<Animator>() ?? throw new InvalidOperationException("Toast needs an Animator");
        SetChildrenActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues <paramref name="msg"/> to be shown for <paramref name="time"/> seconds.</summary>
    public static void ShowMessage(string msg, float time = 1.5f)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (instance is not { IsAlive: true } toast)
        {
            Log.Warn("Toast: no toast object for \"" + msg + "\"");
            return;
        }
        toast.queue.Enqueue(new AToast(msg, time));
        toast.ShowOldest();
    }

    public override void Update()
    {
        if (group == null) return;
        float target = anim.GetBool("show") ? 1f : 0f;
        float step = target > group.alpha ? FADE_SPEED * Time.unscaledDeltaTime : Time.unscaledDeltaTime / HIDE_TIME;
        group.alpha = target > group.alpha ? Math.Min(target, group.alpha + step) : Math.Max(target, group.alpha - step);
    }

    void ShowOldest()
    {
        if (queue.Count == 0 || isShowing) return;
        Show(queue.Dequeue());
    }

    void Show(AToast toast)
    {
        var text = messageTransform.gameObject.GetComponent<Text>()!;
        text.text = toast.msg;
        float width = Math.Min(UiFactory.PreferredWidth(text) + 30, UiFactory.WIDTH - 20);
        backgroundTransform.sizeDelta = new Vector2(width, backgroundTransform.sizeDelta.Y);
        SetChildrenActive(true);
        if (group != null) group.alpha = 0;
        anim.SetBool("show", true);
        Timer.ScheduleRealtime(this, toast.time, Hide);
        isShowing = true;
    }

    void Hide()
    {
        anim.SetBool("show", false);
        Timer.ScheduleRealtime(this, HIDE_TIME, Hidden);
    }

    void Hidden()
    {
        SetChildrenActive(false);
        isShowing = false;
        ShowOldest();
    }

    void SetChildrenActive(bool on)
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(on);
    }
}
