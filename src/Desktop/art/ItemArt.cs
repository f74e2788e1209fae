/*
 * Draws icons by laying signed-distance shapes on a canvas from back to front, so the order of the
 * calls within a method decides what covers what. PaintBadge draws a shared round base and then
 * runs the picture passed to it; the methods named Icon draw shapes small enough to fit inside its
 * white rim. The others fill most of the canvas by themselves. Nothing is kept between calls, and
 * no method clears the canvas first.
 */
namespace VornBlast.Desktop.Art;

/// <summary>Icons of the collectable items and the interface's coins, rubies and stars.</summary>
public static class ItemArt
{
    /// <summary>A round badge with a picture, the look all items share so they read as pick-ups.</summary>
    public static void PaintBadge(ArtCanvas c, Rgba tone, Action<ArtCanvas> picture)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 0.03f, -0.05f, 0.92f), Rgba.Black.WithAlpha(0.35f));
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Adding (x - y) shifts the ramp so the upper left is lighter. At radius 0.6 the value
            // is about 0.35 to the upper left and 0.85 to the lower right.
            var col = Rgba.Lerp(tone.Scale(1.25f), tone.Scale(0.75f), Sdf.Smooth01(0, 0.9f, r + (x - y) * 0.3f));
            return col.WithAlpha(c.Cover(r - 0.88f));
        });
        // The band covers radii 0.805 to 0.875, just inside the disc's 0.88, so a picture should
        // stay within about 0.8.
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.84f), 0.07f, Rgba.White.WithAlpha(0.9f));
        picture(c);
    }

    public static void PaintBombIcon(ArtCanvas c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, -0.06f, -0.1f, 0.4f), Rgba.Hex(0x212121));
        // The added term removes the lower part of the circle to leave a fuse. On the circle at y
        // = 0.2 it adds 0.2, far more than the band's half width of 0.035.
        c.Stroke((x, y) => Sdf.Circle(x, y, 0.32f, 0.22f, 0.22f) + MathF.Max(0, 0.25f - y) * 4, 0.07f, Rgba.Hex(0xD7B56D));
        c.Fill((x, y) => Sdf.Polygon(x, y, Sdf.RegularPoints(0.36f, 0.48f, 5, 0.18f, 0.07f)), Rgba.Hex(0xFFEB3B));
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.2f, 0.05f, 0.1f, 0.06f), Rgba.White.WithAlpha(0.6f));
    }

    /// <summary>
    /// The minimum of two distances is the union of their shapes. The triangle's lower corners lie
    /// about 0.31 from the circle's centre, inside its radius of 0.32, so no corner sticks out of
    /// the drop.
    /// </summary>
    public static void PaintColourIcon(ArtCanvas c)
    {
        // A paint drop.
        c.Fill((x, y) => MathF.Min(Sdf.Circle(x, y, 0, -0.15f, 0.32f), Sdf.Polygon(x, y, [0f, 0.55f, -0.28f, -0.02f, 0.28f, -0.02f])), Rgba.Hex(0x1E88E5));
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.12f, -0.1f, 0.07f, 0.12f), Rgba.White.WithAlpha(0.7f));
    }

    public static void PaintMultiIcon(ArtCanvas c)
    {
        for (int k = 0; k < 5; k++)
        {
            // Starts at the top and goes counter-clockwise in steps of 72 degrees. Neighbouring
            // centres are about 0.35 apart and the radii add up to 0.4, so each disc slightly
            // overlaps the one before.
            float a = MathF.PI / 2 + k * MathF.Tau / 5;
            float cx = 0.3f * MathF.Cos(a), cy = 0.3f * MathF.Sin(a);
            c.Fill((x, y) => Sdf.Circle(x, y, cx, cy, 0.2f), BallArt.Colour(k));
        }
        c.Fill((x, y) => Sdf.Polygon(x, y, Sdf.RegularPoints(0, 0, 5, 0.22f, 0.1f)), Rgba.White);
    }

    public static void PaintPauseIcon(ArtCanvas c) =>
        c.Fill((x, y) => MathF.Min(Sdf.Box(x, y, -0.17f, 0, 0.1f, 0.36f, 0.04f), Sdf.Box(x, y, 0.17f, 0, 0.1f, 0.36f, 0.04f)), Rgba.White);

    public static void PaintBackwardIcon(ArtCanvas c)
    {
        float[] a = [-0.45f, 0f, -0.02f, 0.32f, -0.02f, -0.32f];
        float[] b = [-0.02f, 0f, 0.41f, 0.32f, 0.41f, -0.32f];
        // The second arrow's tip touches the first one's base at x = -0.02. Subtracting 0.02 grows
        // both shapes and softens their corners.
        c.Fill((x, y) => MathF.Min(Sdf.Polygon(x, y, a), Sdf.Polygon(x, y, b)) - 0.02f, Rgba.White);
    }

    public static void PaintRainIcon(ArtCanvas c)
    {
        for (int k = 0; k < 3; k++)
        {
            float cx = -0.3f + k * 0.3f, cy = k == 1 ? 0.05f : -0.15f;
            // The trail is drawn first so that the bomb covers its lower end.
            c.Fill((x, y) => Sdf.Segment(x, y, cx + 0.12f, cy + 0.45f, cx, cy, 0.03f), Rgba.Hex(0xFFCC80).WithAlpha(0.8f));
            c.Fill((x, y) => Sdf.Circle(x, y, cx, cy - 0.05f, 0.15f), Rgba.Hex(0x212121));
        }
    }

    public static void PaintCoin(ArtCanvas c)
    {
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // The ramp's value is 0 at the coin's centre, already 40% of the way from -0.6 to 0.9,
            // so the palest yellow is never reached.
            var col = Rgba.Lerp(Rgba.Hex(0xFFF176), Rgba.Hex(0xF9A825), Sdf.Smooth01(-0.6f, 0.9f, r + (x - y) * 0.4f));
            return col.WithAlpha(c.Cover(r - 0.92f));
        });
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.7f), 0.08f, Rgba.Hex(0xE65100).WithAlpha(0.55f));
        c.Fill((x, y) => Sdf.Polygon(x, y, Sdf.RegularPoints(0, 0, 5, 0.45f, 0.2f)), Rgba.Hex(0xFFB300));
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.35f, 0.45f, 0.18f, 0.09f), Rgba.White.WithAlpha(0.7f));
    }

    public static void PaintRuby(ArtCanvas c)
    {
        // Points are flat x, y pairs. The inner facet shares the outline's top edge at y = 0.7 and
        // its widest level at 0.3, so the two line up.
        float[] outline = [-0.8f, 0.3f, -0.45f, 0.7f, 0.45f, 0.7f, 0.8f, 0.3f, 0f, -0.85f];
        c.Fill((x, y) => Sdf.Polygon(x, y, outline), Rgba.Hex(0xC2185B));
        float[] top = [-0.45f, 0.3f, -0.2f, 0.7f, 0.2f, 0.7f, 0.45f, 0.3f, 0f, -0.2f];
        c.Fill((x, y) => Sdf.Polygon(x, y, top), Rgba.Hex(0xF06292));
        c.Fill((x, y) => Sdf.Polygon(x, y, [-0.3f, 0.55f, -0.1f, 0.68f, -0.45f, 0.32f]), Rgba.White.WithAlpha(0.7f));
    }

    /// <summary>
    /// Both states use the same points, so a star can change from unlit to lit without shifting.
    /// The back is grown by 0.04 and the face shrunk by 0.02, leaving a rim 0.06 wide.
    /// </summary>
    public static void PaintStar(ArtCanvas c, bool lit)
    {
        var pts = Sdf.RegularPoints(0, -0.05f, 5, 0.95f, 0.42f);
        c.Fill((x, y) => Sdf.Polygon(x, y, pts) - 0.04f, lit ? Rgba.Hex(0xE65100) : Rgba.Hex(0x37474F));
        c.Paint((x, y) =>
        {
            var col = lit ? Rgba.Lerp(Rgba.Hex(0xFFF59D), Rgba.Hex(0xFFA000), Sdf.Smooth01(-0.8f, 0.8f, -y + x * 0.3f))
                          : Rgba.Hex(0x78909C);
            return col.WithAlpha(c.Cover(Sdf.Polygon(x, y, pts) + 0.02f));
        });
    }

    /// <summary>A pointing hand (index finger up) in a white glove with a dark outline, for tutorial hints.</summary>
    public static void PaintHand(ArtCanvas c)
    {
        // Palm, fingers and thumb are joined into one distance before painting, so the outline
        // runs around the whole hand and not around each finger.
        Func<float, float, float> hand = (x, y) => MathF.Min(
            MathF.Min(Sdf.Box(x, y, 0.02f, -0.38f, 0.4f, 0.34f, 0.2f), Sdf.Segment(x, y, -0.12f, 0.0f, -0.12f, 0.72f, 0.13f)),
            MathF.Min(Sdf.Segment(x, y, 0.12f, -0.1f, 0.14f, 0.12f, 0.12f),
                MathF.Min(Sdf.Segment(x, y, 0.33f, -0.15f, 0.34f, 0.05f, 0.11f), Sdf.Segment(x, y, -0.38f, -0.3f, -0.52f, -0.05f, 0.11f))));
        // Sampling at x - 0.03 and y + 0.05 moves the shadow right and down.
        c.Fill((x, y) => hand(x - 0.03f, y + 0.05f), Rgba.Black.WithAlpha(0.3f));
        c.Fill((x, y) => hand(x, y) - 0.05f, Rgba.Hex(0x37474F));
        c.Fill(hand, Rgba.White);
        c.Fill((x, y) => Sdf.Box(x, y, 0.02f, -0.66f, 0.36f, 0.08f, 0.04f), Rgba.Hex(0x1E88E5));
    }

    /// <summary>A burst of rays, for explosions and compliments.</summary>
    public static void PaintBurst(ArtCanvas c) =>
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float a = MathF.Atan2(y, x);
            // Eight rays to the turn. A whole number keeps the pattern unbroken where the angle
            // jumps from pi to -pi. Between rays the opacity is still 45% of that on a ray.
            float ray = 0.5f + 0.5f * MathF.Cos(a * 8);
            float v = (1f - Sdf.Smooth01(0.1f, 1f, r)) * (0.45f + 0.55f * ray);
            return Rgba.White.WithAlpha(v);
        });

    /// <summary>
    /// The band covers radii 0.78 to 0.92, clear of the canvas edge.
    /// </summary>
    public static void PaintRing(ArtCanvas c) =>
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.85f), 0.14f, Rgba.White);
}
