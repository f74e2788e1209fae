using VornBlast.Engine;

namespace VornBlast.Game.UI;

/// <summary>The final score's pop when the counting ends (its animator's "animate" clip).</summary>
public sealed class ScorePulse : Component
{
    Animator? anim;

    public override void Awake() => anim = GetComponent<Animator>();

    public override void Update()
    {
        if (anim == null) return;
        float s = anim.IsInState("animate") ? 1f + 0.25f * MathF.Sin(MathF.PI * Math.Clamp(anim.normalizedTime, 0f, 1f)) : 1f;
        transform.localScale = new(s, s, 1);
    }
}
