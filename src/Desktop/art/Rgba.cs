/*
 * Holds the colours that painters build from hex codes, then shade, blend and fade with copies, as
 * a value never changes.
 */
namespace VornBlast.Desktop.Art;

/// <summary>A straight (not premultiplied) colour with float channels in 0..1, for baking art.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Clamping can shift the hue: 0xFFA726 times 1.2 keeps red at 1 while green rises from 0.65 to
    /// 0.79. Alpha is untouched.
    /// </summary>
    public Rgba Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    /// <summary>
    /// Blends alpha too and does not clamp t, so callers keep it within 0..1.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
}
