using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// A floating "+500" over the spot that earned it. It drifts up, fades through
/// <see cref="OnUpdate"/> and removes itself when its clip ends.
/// </summary>
public sealed class BonusText : Component
{
    public const float LIFETIME = 1.0f;
    const float RISE_PIXELS = 60f;

    /// <summary>Main text and its shadow copy.</summary>
    public Text?[] textMeshes = [];

    public string text = "";

    /// <summary>Where over the play area it shows, in world units.</summary>
    public Vector3 worldPosition;

    Animator? anim;

    public override void Awake()
    {
        anim = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>(a => a.AddState("show", LIFETIME));
        anim.onStateFinished += _ => OnAnimationComplete();
    }

    public override void Start() => Apply();

    public void SetText(string value)
    {
        text = value;
        Apply();
    }

    /// <summary>Fades both texts to <paramref name="value"/> keeping their colour.</summary>
    public void OnUpdate(float value)
    {
        foreach (var t in textMeshes)
            if (t != null) t.color = t.color.WithAlpha(value);
    }

    public void OnAnimationComplete()
    {
        if (IsAlive) Destroy(gameObject);
    }

    public override void Update() => Place();

    void Apply()
    {
        foreach (var t in textMeshes)
            if (t != null) t.text = text;
        Place();
    }

    void Place()
    {
        if (GetComponent<RectTransform>() is not { } rt) return;
        var screen = Host.Camera.WorldToScreenPoint(worldPosition);
        float rise = anim == null ? 0 : Math.Min(1f, anim.normalizedTime) * RISE_PIXELS;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new(screen.X, screen.Y + rise);
    }
}
