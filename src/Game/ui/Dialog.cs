using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>
/// Base of every dialog. Shows with the animator's "show" trigger from "Idle", closes with
/// "hide" and is removed when the <see cref="hidingAnimation"/> clip has played; closes on
/// the back key unless it is the complete dialog. Life: created → shown (<see cref="isShowing"/>)
/// → closing → removed (destroyed).
/// </summary>
public class Dialog : Component
{
    public const string IDLE = "Idle";

    public Animator? anim { get; set; }
    /// <summary>Name of the hide clip (an animator state); its length delays the removal.</summary>
    public string? hidingAnimation { get; set; }
    public Text? title { get; set; }
    public Text? message { get; set; }
    /// <summary>The part that pops in and out; the whole dialog when not set.</summary>
    public RectTransform? panel { get; set; }
    public CanvasGroup? group { get; set; }

    public Action<Dialog>? onDialogOpened;
    public Action<Dialog>? onDialogClosed;
    public Action? onDialogCompleteClosed;
    public Action<Dialog>? onButtonCloseClicked;

    public DialogType dialogType { get; set; }
    /// <summary>The dialog asks the player something the game waits for; nothing (an ad) may cover it.</summary>
    public virtual bool awaitsAnswer => false;
    /// <summary>The animator state last read by <see cref="IsIdle"/>.</summary>
    public string info { get; private set; } = "";
    public bool isShowing { get; protected set; }
    public bool isRemoved { get; private set; }

    public override void Awake() => anim ??= GetComponent<Animator>();

    public override void Start() => onDialogCompleteClosed += OnDialogCompleteClosed;

    public override void Update()
    {
        if (isShowing && dialogType != DialogType.Complete && Input.backPressed)
        {
            DialogController.instance?.NoteBackHandled(Time.frameCount);
            Close();
        }
        Animate();
    }

    public virtual void Show()
    {
        if (anim == null || !IsIdle()) return; // in the middle of an animation: not shown again
        isShowing = true;
        anim.SetTrigger("show");
        onDialogOpened?.Invoke(this);
    }

    public virtual void Close()
    {
        if (!isShowing) return;
        isShowing = false;
        if (anim != null && IsIdle() && hidingAnimation != null)
        {
            anim.SetTrigger("hide");
            Timer.Schedule(this, anim.GetLength(hidingAnimation), DoClose);
        }
        else DoClose();
    }

    /// <summary>Hidden at once under a stacked dialog; it comes back at rest, ready to show again.</summary>
    public void Hide()
    {
        isShowing = false;
        // a clip cut short here would leave it unable to show (or close) when it comes back
        if (anim != null && anim.HasState(IDLE)) anim.Play(IDLE);
        gameObject.SetActive(false);
    }

    /// <summary>A dialog destroyed by other means (not closed) still leaves the controller's stack.</summary>
    public override void OnDestroy()
    {
        if (isRemoved) return;
        isRemoved = true;
        isShowing = false;
        onDialogClosed?.Invoke(this);
    }

    public virtual void OnDialogCompleteClosed() => onDialogCompleteClosed -= OnDialogCompleteClosed;

    /// <summary>For close buttons.</summary>
    public virtual void OnCloseClick()
    {
        Sound.instance?.PlayButton(Sound.Button.Default);
        onButtonCloseClicked?.Invoke(this);
        Close();
    }

    protected bool IsIdle()
    {
        info = anim?.currentState ?? "";
        return info == IDLE;
    }

    void DoClose()
    {
        if (isRemoved) return;
        isRemoved = true;
        onDialogClosed?.Invoke(this);
        Destroy(gameObject);
        onDialogCompleteClosed?.Invoke();
    }

    // the show and hide clips: the panel pops in from 60 % and fades; it shrinks and fades out
    void Animate()
    {
        if (anim == null) return;
        float t = Math.Clamp(anim.normalizedTime, 0f, 1f), scale = 1f, alpha = 1f;
        if (anim.currentState == DialogTemplates.SHOW_STATE)
        {
            scale = 0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, t);
            alpha = Math.Min(1f, t * 2f);
        }
        else if (anim.currentState == DialogTemplates.HIDE_STATE)
        {
            scale = 1f - 0.3f * Easing.Evaluate(Ease.InQuad, t);
            alpha = 1f - t;
        }
        (panel?.transform ?? transform).localScale = new System.Numerics.Vector3(scale, scale, 1);
        if (group != null) group.alpha = alpha;
    }
}
