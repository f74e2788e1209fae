namespace VornBlast.Desktop.Art;

/// <summary>
/// The map's landscape: a theme's ground repeated along the map, and the band where one
/// theme's ground fades in over the one before it.
/// </summary>
public static class MapGroundArt
{
    public const int Width = 360, Height = 640;

    public static void PaintGround(ArtCanvas c, string theme) => BackdropArt.Paint(c, theme, vignette: false, brighten: 1.25f);

    /// <summary>
    /// The first half of a theme's ground mirrored, transparent at its left and opaque at
    /// its right, with a ragged edge. Its right edge is the ground's left edge, which the
    /// map repeats mirror-wise from there, so the band runs into the next stretch without a seam.
    /// </summary>
    public static void PaintFadeIn(ArtCanvas c, string theme)
    {
        var ground = new ArtCanvas(Width, Height);
        PaintGround(ground, theme);
        uint seed = BackdropArt.StableHash(theme) + 17;
        float inv = 2f / c.Height;
        c.Paint((x, y) =>
        {
            int i = Math.Clamp((int)((x + c.Aspect) / inv), 0, c.Width - 1);
            int j = Math.Clamp((int)((1f - y) / inv), 0, c.Height - 1);
            var col = ground.Get(c.Width - 1 - i, j);
            // across the band, pushed back and forth by noise so the edge is not a straight line
            float t = (i + 0.5f) / c.Width;
            float wobble = (BackdropArt.Noise(y * 4f, 0.5f, seed) - 0.5f) * 0.5f + (BackdropArt.Noise(y * 13f, x * 6f, seed + 3) - 0.5f) * 0.25f;
            float a = Sdf.Smooth01(0.08f, 0.85f, t + wobble);
            return col.WithAlpha(col.A * a);
        });
    }
}
