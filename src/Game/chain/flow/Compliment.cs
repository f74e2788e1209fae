using VornBlast.Engine;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The word that praises a combo ("Great!"), popped over the play area. While one is
/// playing, a new one is dropped (its bonus is still paid by the caller).
/// </summary>
public sealed class Compliment : Component
{
    public enum Type
    {
        Threehit = 0,
        Fourhit = 1,
        GoodJob = 2,
        Great = 3,
        Welldone = 4,
        Excellent = 5,
        Awesome = 6,
    }

    /// <summary>How long one compliment shows.</summary>
    public const float SHOW_TIME = 1.0f;

    /// <summary>Sprite per <see cref="Type"/>, in enum order.</summary>
    public static readonly string[] SPRITES =
    [
        "compliment_threehit", "compliment_fourhit", "compliment_goodjob", "compliment_great",
        "compliment_welldone", "compliment_excellent", "compliment_awesome",
    ];

    public Animator? anim;
    public SpriteRenderer? sRenderer;
    public string[] sprites = SPRITES;

    public override void Awake()
    {
        anim ??= GetComponent<Animator>() ?? gameObject.AddComponent<Animator>(a =>
        {
            a.AddState("Idle", 0);
            a.AddState("show", SHOW_TIME, "Idle");
            a.AddTrigger("show", "show");
        });
        sRenderer ??= GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>(r => r.size = new(4.0f, 1.2f));
        sRenderer.visible = false;
    }

    public void DoTask(Type type)
    {
        if (anim == null || !anim.IsInState("Idle")) return;
        int i = (int)type;
        if (sRenderer != null && i >= 0 && i < sprites.Length)
        {
            sRenderer.sprite = sprites[i];
            sRenderer.visible = true;
        }
        anim.SetTrigger("show");
    }

    public override void Update()
    {
        if (sRenderer == null || anim == null) return;
        bool showing = !anim.IsInState("Idle");
        sRenderer.visible = showing;
        // a small pop: grow over the first fifth of the clip, then hold
        float s = showing ? Math.Min(1f, 0.6f + 2f * anim.normalizedTime) : 1f;
        transform.localScale = new(s, s, 1);
    }
}
