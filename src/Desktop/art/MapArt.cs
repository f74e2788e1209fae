/*
 * Paints the map's scenery, road pieces, level nodes and the home screen by layering signed
 * distance shapes on a canvas. SpriteArt hands these painters to Bake, which runs one on a fresh
 * canvas, so no state passes between calls. Coordinates are centred, with y upwards from -1 to 1
 * and x scaled by the canvas's aspect. The order of calls is the depth order: shadow, dark
 * outline, body, details. Smallest-distance unions join shapes, and subtracting a little from a
 * distance grows the shape into its outline.
 */
namespace VornBlast.Desktop.Art;

/// <summary>Pictures of the level map and the home screen: scenery, road, level nodes.</summary>
public static class MapArt
{
    private static void Shadow(ArtCanvas c, float cx, float cy, float rx, float ry) =>
        c.Fill((x, y) => Sdf.Ellipse(x, y, cx, cy, rx, ry), Rgba.Black.WithAlpha(0.28f));

    public static void PaintRoadStone(ArtCanvas c)
    {
        // The same disc moved right and down, so only a crescent at the lower right stays visible
        // once the stone covers it.
        c.Fill((x, y) => Sdf.Circle(x, y, 0.05f, -0.08f, 0.86f), Rgba.Black.WithAlpha(0.3f));
        c.Paint((x, y) =>
        {
            float d = Sdf.Circle(x, y, 0, 0, 0.86f);
            float n = BackdropArt.Noise(x * 4 + 3, y * 4, 5);
            // The weights 0.7 and 0.3 add up to 1, which keeps the blend in range while Noise
            // stays within 0..1; Lerp itself does not clamp. The -y term darkens the stone towards
            // its bottom.
            var col = Rgba.Lerp(Rgba.Hex(0xF3E6C8), Rgba.Hex(0xC9B48E), Sdf.Smooth01(-0.5f, 0.9f, -y + x * 0.3f) * 0.7f + n * 0.3f);
            return col.WithAlpha(c.Cover(d));
        });
    }

    public static void PaintTree(ArtCanvas c)
    {
        Shadow(c, 0.05f, -0.82f, 0.5f, 0.12f);
        c.Fill((x, y) => Sdf.Box(x, y, 0, -0.55f, 0.1f, 0.3f, 0.04f), Rgba.Hex(0x6D4C41));
        // Parallel arrays: entry k of each describes one circle, so all three must keep the same
        // length.
        float[] bx = [-0.3f, 0.3f, 0f, -0.05f], by = [-0.05f, -0.02f, 0.35f, 0.05f], br = [0.38f, 0.36f, 0.42f, 0.4f];
        Func<float, float, float> crown = (x, y) =>
        {
            float d = float.MaxValue;
            // The smallest distance joins the circles into one silhouette, so no inner edges show
            // in the crown.
            for (int k = 0; k < bx.Length; k++) d = MathF.Min(d, Sdf.Circle(x, y, bx[k], by[k], br[k]));
            return d;
        };
        // Grown by 0.04 and drawn before the crown, which leaves a dark rim of that width around
        // it.
        c.Fill((x, y) => crown(x, y) - 0.04f, Rgba.Hex(0x1B5E20));
        // x - y is lowest at the upper left, so light falls from there: (-0.3, 0.3) gives -0.6 and
        // the light green, (0.3, -0.3) gives 0.6 and the dark one.
        c.Paint((x, y) => Rgba.Lerp(Rgba.Hex(0x66BB6A), Rgba.Hex(0x2E7D32), Sdf.Smooth01(-0.6f, 0.6f, x - y)).WithAlpha(c.Cover(crown(x, y))));
    }

    public static void PaintPine(ArtCanvas c)
    {
        Shadow(c, 0.05f, -0.85f, 0.42f, 0.1f);
        c.Fill((x, y) => Sdf.Box(x, y, 0, -0.7f, 0.08f, 0.18f, 0.02f), Rgba.Hex(0x5D4037));
        for (int k = 0; k < 3; k++)
        {
            // Each tier is wider and lower than the last: tops at 0.9, 0.48 and 0.06, bottoms at
            // 0.28, -0.14 and -0.56. Every top sits 0.2 above the previous bottom, so the tiers
            // overlap, and the last one covers the trunk's upper end at -0.52.
            float top = 0.9f - k * 0.42f, half = 0.3f + k * 0.14f, bottom = top - 0.62f;
            float[] tri = [0, top, -half, bottom, half, bottom];
            // Outlined tier by tier rather than once for the whole tree, so a dark edge separates
            // each tier from the one behind it.
            c.Fill((x, y) => Sdf.Polygon(x, y, tri) - 0.03f, Rgba.Hex(0x0D3B20));
            c.Paint((x, y) => Rgba.Lerp(Rgba.Hex(0x43A047), Rgba.Hex(0x1B5E20), Sdf.Smooth01(-0.3f, 0.3f, x)).WithAlpha(c.Cover(Sdf.Polygon(x, y, tri))));
        }
    }

    public static void PaintRock(ArtCanvas c)
    {
        Shadow(c, 0.05f, -0.55f, 0.75f, 0.16f);
        // Corners as flat x, y pairs. Polygon closes the outline itself, so the first corner is
        // not repeated.
        float[] pts = [-0.75f, -0.5f, -0.6f, 0.1f, -0.2f, 0.45f, 0.3f, 0.4f, 0.7f, 0.0f, 0.78f, -0.5f];
        c.Fill((x, y) => Sdf.Polygon(x, y, pts) - 0.04f, Rgba.Hex(0x37474F));
        c.Paint((x, y) => Rgba.Lerp(Rgba.Hex(0xB0BEC5), Rgba.Hex(0x607D8B), Sdf.Smooth01(-0.5f, 0.5f, x - y * 0.8f)).WithAlpha(c.Cover(Sdf.Polygon(x, y, pts))));
        c.Fill((x, y) => Sdf.Segment(x, y, -0.2f, 0.2f, 0.1f, -0.1f, 0.025f), Rgba.Hex(0x546E7A));
    }

    public static void PaintBush(ArtCanvas c)
    {
        Shadow(c, 0.05f, -0.5f, 0.8f, 0.14f);
        float[] bx = [-0.45f, 0.45f, 0f, -0.15f, 0.2f], by = [-0.2f, -0.2f, 0.05f, -0.3f, -0.3f], br = [0.35f, 0.35f, 0.42f, 0.3f, 0.3f];
        Func<float, float, float> bush = (x, y) =>
        {
            float d = float.MaxValue;
            for (int k = 0; k < bx.Length; k++) d = MathF.Min(d, Sdf.Circle(x, y, bx[k], by[k], br[k]));
            return d;
        };
        c.Fill((x, y) => bush(x, y) - 0.04f, Rgba.Hex(0x1B5E20));
        c.Paint((x, y) => Rgba.Lerp(Rgba.Hex(0x81C784), Rgba.Hex(0x388E3C), Sdf.Smooth01(-0.5f, 0.4f, x - y)).WithAlpha(c.Cover(bush(x, y))));
        // The dots lie wholly inside the bush's circles; a new one should too, or it will float
        // beside the leaves.
        foreach (var (fx, fy) in new[] { (-0.3f, 0.0f), (0.25f, 0.15f), (0.5f, -0.15f) })
            c.Fill((x, y) => Sdf.Circle(x, y, fx, fy, 0.06f), Rgba.Hex(0xE91E63));
    }

    public static void PaintFlowers(ArtCanvas c)
    {
        uint[] colours = [0xFFEB3B, 0xE91E63, 0xFFFFFF, 0xAB47BC, 0xFF7043];
        for (int k = 0; k < 7; k++)
        {
            // A turn of 2.4 radians, about 137.5 degrees, per flower with a growing radius (0.15
            // to 0.69) makes a spiral in which the flowers do not line up.
            float a = k * 2.4f, r = 0.15f + 0.09f * k;
            float fx = MathF.Cos(a) * r * 0.9f, fy = MathF.Sin(a) * r * 0.55f - 0.1f;
            c.Fill((x, y) => Sdf.Segment(x, y, fx, fy, fx + 0.02f, fy - 0.3f, 0.025f), Rgba.Hex(0x2E7D32));
            // Seven flowers share five colours, so the last two reuse the first two.
            var col = Rgba.Hex(colours[k % colours.Length]);
            for (int p = 0; p < 5; p++)
            {
                float pa = p * MathF.Tau / 5;
                // Petals of radius 0.07 sit 0.08 from the centre, leaving a small gap there that
                // the 0.05 heart, drawn last, covers.
                float px = fx + MathF.Cos(pa) * 0.08f, py = fy + MathF.Sin(pa) * 0.08f;
                c.Fill((x, y) => Sdf.Circle(x, y, px, py, 0.07f), col);
            }
            c.Fill((x, y) => Sdf.Circle(x, y, fx, fy, 0.05f), Rgba.Hex(0xFF8F00));
        }
    }

    public static void PaintHut(ArtCanvas c) => Hut(c, 0, -0.1f, 1f, Rgba.Hex(0xC62828));

    /// <summary>
    /// Offsets, sizes and outline widths are all multiplied by s, so a hut keeps its proportions at
    /// any scale; a new part must do the same.
    /// </summary>
    private static void Hut(ArtCanvas c, float cx, float cy, float s, Rgba roof)
    {
        c.Fill((x, y) => Sdf.Ellipse(x, y, cx + 0.05f * s, cy - 0.55f * s, 0.75f * s, 0.12f * s), Rgba.Black.WithAlpha(0.28f));
        c.Fill((x, y) => Sdf.Box(x, y, cx, cy - 0.2f * s, 0.55f * s, 0.36f * s, 0.03f * s) - 0.03f * s, Rgba.Hex(0x4E342E));
        c.Fill((x, y) => Sdf.Box(x, y, cx, cy - 0.2f * s, 0.55f * s, 0.36f * s, 0.03f * s), Rgba.Hex(0xF5E1B9));
        // The eaves reach 0.72 against the walls' 0.55, and the roof's base at 0.14 lies just
        // under the wall top at 0.16, so no gap opens between them.
        float[] r = [cx - 0.72f * s, cy + 0.14f * s, cx, cy + 0.72f * s, cx + 0.72f * s, cy + 0.14f * s];
        c.Fill((x, y) => Sdf.Polygon(x, y, r) - 0.03f * s, Rgba.Hex(0x3E2723));
        c.Paint((x, y) => Rgba.Lerp(roof.Scale(1.15f), roof.Scale(0.8f), Sdf.Smooth01(-0.3f * s, 0.3f * s, x - cx)).WithAlpha(c.Cover(Sdf.Polygon(x, y, r))));
        // The door's lower edge, 0.34 + 0.22 = 0.56 below the centre, meets the bottom of the
        // wall.
        c.Fill((x, y) => Sdf.Box(x, y, cx - 0.18f * s, cy - 0.34f * s, 0.12f * s, 0.22f * s, 0.03f * s), Rgba.Hex(0x6D4C41));
        c.Fill((x, y) => Sdf.Box(x, y, cx + 0.25f * s, cy - 0.12f * s, 0.12f * s, 0.1f * s, 0.02f * s), Rgba.Hex(0x90CAF9));
    }

    public static void PaintVillage(ArtCanvas c)
    {
        // Back to front: the two smaller, higher huts come first so the large one overlaps them.
        // The sprite is 240 by 204, so x reaches about 1.18, enough for the right roof's end near
        // 1.05.
        Hut(c, -0.55f, 0.15f, 0.55f, Rgba.Hex(0x1565C0));
        Hut(c, 0.6f, 0.05f, 0.6f, Rgba.Hex(0x2E7D32));
        Hut(c, 0.0f, -0.25f, 0.75f, Rgba.Hex(0xC62828));
    }

    /// <summary>
    /// A level's node: a glossy coin-like disc the level number is written on. A locked node
    /// carries a padlock badge and an unplayable one a no-entry badge, both at its lower right
    /// so the number stays readable.
    /// </summary>
    public static void PaintNode(ArtCanvas c, Rgba face, Rgba rim, bool locked, bool broken)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 0.03f, -0.1f, 0.9f), Rgba.Black.WithAlpha(0.35f));
        // Concentric discs of 0.88, 0.84 and 0.7 leave a thin dark edge and a broader rim around
        // the face.
        c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.88f), rim.Scale(0.7f));
        c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.84f), rim);
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            var col = Rgba.Lerp(face.Scale(1.2f), face.Scale(0.8f), Sdf.Smooth01(-0.7f, 0.7f, x - y));
            return col.WithAlpha(c.Cover(r - 0.7f));
        });
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.05f, 0.4f, 0.42f, 0.18f), Rgba.White.WithAlpha(0.25f));
        if (locked) Badge(c, Rgba.Hex(0x37474F), (x, y) =>
        {
            var metal = Rgba.Hex(0xECEFF1);
            // The absolute value turns the circle into a ring 0.03 to each side of its radius.
            float shackle = MathF.Abs(Sdf.Circle(x, y, 0.56f, -0.5f, 0.085f)) - 0.03f;
            // Taking the larger distance keeps only the part of the ring above y = -0.52, which
            // makes the arch; the factor 4 sharpens the cut.
            shackle = MathF.Max(shackle, -(y + 0.52f) * 4);
            float body = Sdf.Box(x, y, 0.56f, -0.64f, 0.13f, 0.1f, 0.03f);
            float keyhole = Sdf.Circle(x, y, 0.56f, -0.63f, 0.03f);
            // Subtracting the keyhole's cover lets the badge colour show through it, and the floor
            // of 0 stops alpha going negative.
            return metal.WithAlpha(MathF.Max(c.Cover(MathF.Min(shackle, body)) - c.Cover(keyhole), 0));
        });
        if (broken)
        {
            // Both strokes are merged into one shape because the colour is translucent: filled
            // separately, they would darken where they meet.
            c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, -0.1f, 0.66f, 0.06f, 0.15f, 0.035f), Sdf.Segment(x, y, 0.06f, 0.15f, -0.2f, -0.3f, 0.035f)), Rgba.Hex(0x212121).WithAlpha(0.7f));
            Badge(c, Rgba.Hex(0xD32F2F), (x, y) => Rgba.White.WithAlpha(c.Cover(Sdf.Box(x, y, 0.56f, -0.58f, 0.15f, 0.045f, 0.02f))));
        }
    }

    /// <summary>A small round badge on a node's lower right with a symbol painted on it.</summary>
    private static void Badge(ArtCanvas c, Rgba colour, Func<float, float, Rgba> symbol)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 0.58f, -0.62f, 0.34f), Rgba.Black.WithAlpha(0.35f));
        c.Fill((x, y) => Sdf.Circle(x, y, 0.56f, -0.58f, 0.32f), Rgba.White);
        c.Fill((x, y) => Sdf.Circle(x, y, 0.56f, -0.58f, 0.26f), colour);
        // The symbol is painted in the node's coordinates, not relative to the badge. Moving the
        // badge means moving the padlock and the bar as well, and a symbol must fit within 0.3 of
        // the centre.
        c.PaintAround(0.56f, -0.58f, 0.3f, symbol);
    }

    /// <summary>A plain disc, tinted by the game: the road's bed is drawn as a row of overlapping ones.</summary>
    public static void PaintDisc(ArtCanvas c) => c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.94f), Rgba.White);

    public static void PaintGlow(ArtCanvas c) =>
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Brightest at radius 0.78, falling to zero at 0.56 and 1.0, so the glow ends at the
            // sprite's edge without being cut. Halfway, at 0.67, the ring is 0.5.
            float ring = 1f - Sdf.Smooth01(0f, 0.22f, MathF.Abs(r - 0.78f));
            return Rgba.White.WithAlpha(ring * 0.9f);
        });

    public static void PaintSpark(ArtCanvas c)
    {
        c.Paint((x, y) => Rgba.White.WithAlpha(0.6f * (1f - Sdf.Smooth01(0, 0.8f, MathF.Sqrt(x * x + y * y)))));
        c.Fill((x, y) => Sdf.Polygon(x, y, Sdf.RegularPoints(0, 0, 4, 0.95f, 0.16f)), Rgba.White);
    }

    /// <summary>The home screen: a dusk sky with big soft balls of the five colours drifting in it.</summary>
    public static void PaintHome(ArtCanvas c)
    {
        // Maps y from -1..1 to 0..1, putting the darker colour at the bottom.
        c.Paint((x, y) => Rgba.Lerp(Rgba.Hex(0x1A1446), Rgba.Hex(0x3F2B7A), y * 0.5f + 0.5f));
        float[] bx = [-0.4f, 0.45f, -0.2f, 0.35f, -0.45f, 0.1f], by = [0.75f, 0.5f, -0.35f, -0.7f, -0.9f, 0.05f], br = [0.22f, 0.16f, 0.2f, 0.26f, 0.12f, 0.1f];
        for (int k = 0; k < bx.Length; k++)
        {
            var col = BallArt.Colour(k);
            float cx = bx[k], cy = by[k], r = br[k];
            // The painted area reaches 1.6 radii while the fade ends at 1.5, so its border never
            // shows.
            c.PaintAround(cx, cy, r * 1.6f, (x, y) =>
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                return col.WithAlpha(0.35f * (1f - Sdf.Smooth01(r * 0.6f, r * 1.5f, d)));
            });
        }
        // A fixed seed puts the stars in the same places at each bake. Adding or reordering draws
        // from it moves the stars that follow.
        var rng = new Random(9);
        for (int k = 0; k < 80; k++)
        {
            // Scaling by the aspect spreads stars over the full width. The radius stays below
            // 0.007, well inside the 0.02 area filled around each.
            float sx = (float)(rng.NextDouble() * 2 - 1) * c.Aspect, sy = (float)(rng.NextDouble() * 2 - 1), sr = 0.003f + (float)rng.NextDouble() * 0.004f;
            c.FillAround(sx, sy, 0.02f, (x, y) => Sdf.Circle(x, y, sx, sy, sr), Rgba.White.WithAlpha(0.7f));
        }
    }
}
