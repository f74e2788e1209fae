namespace VornBlast.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured panel or a named sprite, optionally filled only in part (bars, timers).</summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    /// <summary>Sprite name for the desktop's procedural art; empty draws a plain rectangle.</summary>
    public string sprite { get; set; } = "";

    /// <summary>Fraction drawn, clamped to [0, 1].</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public bool preserveAspect { get; set; }
}
