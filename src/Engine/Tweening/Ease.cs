namespace VornBlast.Engine;

/// <summary>Easing curves; <see cref="Linear"/> is the default.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
    OutBounce, OutElastic,
    InExpo, OutExpo,
}
