namespace VornBlast.Desktop.Art;

/// <summary>
/// Ball pictures. A ball is two layers: the body (colour and symbol, turned as the
/// ball rolls) and a fixed light layer (shading and gloss) on top, so the light
/// stays put while the symbol spins. Each colour carries its own symbol, so the
/// game can be played without telling colours apart.
/// </summary>
public static class BallArt
{
    public const float BodyRadius = 0.94f;

    public static readonly Rgba[] Colours =
    [
        Rgba.Hex(0xE53935), // 1 red
        Rgba.Hex(0xFBC02D), // 2 yellow
        Rgba.Hex(0x43A047), // 3 green
        Rgba.Hex(0x1E88E5), // 4 blue
        Rgba.Hex(0x8E24AA), // 5 purple
    ];

    public static Rgba Colour(int index) => Colours[((index % Colours.Length) + Colours.Length) % Colours.Length];

    /// <summary>Signed distance of the colour's symbol: ring, triangle, square, plus, star — distinct at any turn.</summary>
    public static float Symbol(int index, float x, float y, float size)
    {
        switch (((index % 5) + 5) % 5)
        {
            case 0: return MathF.Abs(Sdf.Circle(x, y, 0, 0, size * 0.62f)) - size * 0.2f; // a ring: unlike the filled square at a glance
            case 1: return Sdf.Polygon(x, y, Sdf.RegularPoints(0, -size * 0.12f, 3, size * 1.1f)) ;
            case 2: return Sdf.Box(x, y, 0, 0, size * 0.72f, size * 0.72f, size * 0.12f);
            // A plus rather than a diamond: balls spin, and a turned square is a diamond.
            case 3: return MathF.Min(Sdf.Box(x, y, 0, 0, size * 0.85f, size * 0.3f, size * 0.08f), Sdf.Box(x, y, 0, 0, size * 0.3f, size * 0.85f, size * 0.08f));
            default: return Sdf.Polygon(x, y, Sdf.RegularPoints(0, 0, 5, size * 1.1f, size * 0.46f));
        }
    }

    public static void PaintNormal(ArtCanvas c, int index)
    {
        var col = Colour(index);
        PaintDisc(c, col);
        PaintSymbol(c, (x, y) => Symbol(index, x, y, 0.5f), col);
    }

    public static void PaintDisc(ArtCanvas c, Rgba col)
    {
        // A gentle radial ramp under the light layer keeps flat colours from looking printed.
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            var shade = Rgba.Lerp(col.Scale(1.08f), col.Scale(0.82f), Math.Clamp(r / BodyRadius, 0, 1));
            return shade.WithAlpha(c.Cover(r - BodyRadius));
        });
    }

    public static void PaintSymbol(ArtCanvas c, Func<float, float, float> sdf, Rgba col)
    {
        var edge = col.Scale(0.45f).WithAlpha(0.9f);
        var face = Rgba.Lerp(col, Rgba.White, 0.78f);
        c.Fill((x, y) => sdf(x, y) - 0.07f, edge);
        c.Fill(sdf, face);
    }

    /// <summary>The fixed light layer: darker towards the lower right, a broad glow and a sharp gloss at the upper left.</summary>
    public static void PaintLight(ArtCanvas c)
    {
        const float lx = -0.42f, ly = 0.55f, lz = 0.72f;
        c.Paint((x, y) =>
        {
            float r2 = (x * x + y * y) / (BodyRadius * BodyRadius);
            float cover = c.Cover(MathF.Sqrt(x * x + y * y) - BodyRadius);
            if (cover <= 0) return Rgba.Clear;
            float nz = MathF.Sqrt(MathF.Max(0, 1 - r2));
            float nx = x / BodyRadius, ny = y / BodyRadius;
            float diffuse = MathF.Max(0, nx * lx + ny * ly + nz * lz);
            float dark = Math.Clamp((0.72f - diffuse) * 0.7f, 0, 0.55f);
            return Rgba.Black.WithAlpha(dark * cover);
        });
        c.Paint((x, y) =>
        {
            float glow = 1f - Sdf.Smooth01(0f, 0.55f, MathF.Sqrt((x + 0.35f) * (x + 0.35f) + (y - 0.42f) * (y - 0.42f)));
            float spot = c.Cover(Sdf.Ellipse(x, y, -0.36f, 0.48f, 0.2f, 0.13f));
            return Rgba.White.WithAlpha(MathF.Max(glow * 0.12f, spot * 0.85f));
        });
        // A thin dark rim separates touching balls of one colour.
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, BodyRadius - 0.02f), 0.05f, Rgba.Black.WithAlpha(0.35f));
    }

    public static void PaintMultiColour(ArtCanvas c)
    {
        c.Paint((x, y) =>
        {
            float a = MathF.Atan2(y, x) / MathF.Tau + 0.5f; // 0..1
            float r = MathF.Sqrt(x * x + y * y);
            int k = (int)(a * 5) % 5;
            float t = a * 5 - MathF.Floor(a * 5);
            var col = Rgba.Lerp(Colour(k), Colour(k + 1), Sdf.Smooth01(0.75f, 1f, t));
            return col.WithAlpha(c.Cover(r - BodyRadius));
        });
        var star = Sdf.RegularPoints(0, 0, 5, 0.5f, 0.22f);
        c.Fill((x, y) => Sdf.Polygon(x, y, star) - 0.08f, Rgba.Black.WithAlpha(0.5f));
        c.Fill((x, y) => Sdf.Polygon(x, y, star), Rgba.White);
    }

    public static void PaintBomb(ArtCanvas c)
    {
        var body = Rgba.Hex(0x2B2F36);
        PaintDisc(c, body);
        c.Fill((x, y) => Sdf.Box(x, y, 0.34f, 0.55f, 0.14f, 0.1f, 0.03f), Rgba.Hex(0x8D939C));
        c.Stroke((x, y) => Sdf.Circle(x, y, 0.62f, 0.42f, 0.3f) + MathF.Max(0, -(y - 0.6f)) * 4, 0.07f, Rgba.Hex(0xC8A165));
        var spark = Sdf.RegularPoints(0.62f, 0.77f, 6, 0.2f, 0.08f);
        c.Fill((x, y) => Sdf.Polygon(x, y, spark), Rgba.Hex(0xFFB300));
        c.Fill((x, y) => Sdf.Circle(x, y, 0.62f, 0.77f, 0.06f), Rgba.Hex(0xFFF59D));
        c.Fill((x, y) => Sdf.Circle(x, y, -0.05f, -0.08f, 0.2f), Rgba.Hex(0xE53935).WithAlpha(0.9f));
    }

    /// <summary>The colour changer: its own colour with a ring of arrows, telling it recolours what it hits.</summary>
    public static void PaintChanger(ArtCanvas c, int index)
    {
        var col = Colour(index);
        PaintDisc(c, col);
        var face = Rgba.Lerp(col, Rgba.White, 0.8f);
        c.Stroke((x, y) =>
        {
            float d = Sdf.Circle(x, y, 0, 0, 0.5f);
            float a = MathF.Atan2(y, x);
            float gap = MathF.Abs(MathF.Sin(a * 1.5f)) < 0.25f ? 0.2f : 0; // three breaks
            return d + gap;
        }, 0.14f, face);
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.Tau / 3 + 0.55f;
            float cx = 0.5f * MathF.Cos(a), cy = 0.5f * MathF.Sin(a);
            float tx = -MathF.Sin(a), ty = MathF.Cos(a);
            float[] tri = [cx + tx * 0.2f, cy + ty * 0.2f, cx - ty * 0.15f, cy + tx * 0.15f, cx + ty * 0.15f, cy - tx * 0.15f];
            c.Fill((x, y) => Sdf.Polygon(x, y, tri), face);
        }
        c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.16f), face);
    }

    public static void PaintHidden(ArtCanvas c)
    {
        PaintDisc(c, Rgba.Hex(0x9EA7B3));
        var face = Rgba.Hex(0x263238);
        Func<float, float, float> q = (x, y) =>
        {
            float arc = MathF.Abs(Sdf.Circle(x, y, 0, 0.2f, 0.26f)) - 0.08f;
            if (x < -0.05f && y < 0.15f) arc = float.MaxValue; // open lower left of the hook
            float stem = Sdf.Segment(x, y, 0.02f, -0.08f, 0.02f, -0.2f, 0.08f);
            float hook = Sdf.Segment(x, y, 0.17f, 0.01f, 0.02f, -0.08f, 0.08f);
            float dot = Sdf.Circle(x, y, 0.02f, -0.45f, 0.1f);
            return MathF.Min(MathF.Min(arc, stem), MathF.Min(hook, dot));
        };
        c.Fill(q, face);
    }

    public static void PaintBlack(ArtCanvas c)
    {
        PaintDisc(c, Rgba.Hex(0x1C1C22));
        var face = Rgba.Hex(0x6A6E7C);
        // A no-entry sign: the blocker, unlike any colour's symbol.
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.5f), 0.13f, face);
        c.Fill((x, y) => Sdf.Segment(x, y, -0.34f, 0.34f, 0.34f, -0.34f, 0.07f), face);
    }

    /// <summary>Ice over a ball: thicker and more frosted with each layer (1–3).</summary>
    public static void PaintIce(ArtCanvas c, int layers)
    {
        layers = Math.Clamp(layers, 1, 3);
        float alpha = 0.25f + 0.15f * layers;
        var ice = Rgba.Hex(0xCFEFFF);
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float edge = c.Cover(r - 1.0f);
            float rim = Sdf.Smooth01(0.6f, 1.0f, r);
            return ice.WithAlpha(edge * (alpha + rim * 0.3f));
        });
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.97f), 0.06f, Rgba.White.WithAlpha(0.9f));
        // Facet lines: one set per layer so the count of layers can be read.
        for (int k = 0; k < layers * 2 + 1; k++)
        {
            float a = k * 2.39996f; // golden angle spreads them
            float x0 = 0.2f * MathF.Cos(a), y0 = 0.2f * MathF.Sin(a);
            float x1 = 0.9f * MathF.Cos(a + 0.3f), y1 = 0.9f * MathF.Sin(a + 0.3f);
            c.Fill((x, y) => Sdf.Segment(x, y, x0, y0, x1, y1, 0.025f), Rgba.White.WithAlpha(0.75f));
        }
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.4f, 0.5f, 0.22f, 0.1f), Rgba.White.WithAlpha(0.8f));
    }
}
