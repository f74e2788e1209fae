/*
 * Maps a tween's progress t to an eased fraction for Tween.Apply. Evaluate settles the two ends
 * first, then picks one formula by curve; Bounce holds the four-arc case. Nothing is stored, so
 * each result depends on the arguments alone. Back and elastic curves leave the range 0 to 1 on
 * the way, which callers must tolerate.
 */
namespace VornBlast.Engine;

/// <summary>Evaluates an <see cref="Ease"/>; every curve gives exactly 0 at t=0 and 1 at t=1.</summary>
public static class Easing
{
    const float BackC1 = 1.70158f, BackC3 = BackC1 + 1f;

    public static float Evaluate(Ease ease, float t)
    {
        // Some formulas miss the ends, so these two returns make them exact: InExpo would give
        // 2^-10, about 0.001, at t=0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + BackC3 * u * u * u + BackC1 * u * u;
                }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        // The arcs are one parabola, shifted and raised to reach 1 where they meet. At t=0.5 the
        // second applies: t becomes about -0.045, giving 0.015625 + 0.75 = 0.765625.
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
