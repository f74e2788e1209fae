/*
 * Paints a whole backdrop from a theme name, in layers. Paint looks up the theme and hashes the
 * name into a seed, colours each pixel from gradient, noise and vignette, then lets PaintScatter
 * lay the details on top. That seed feeds both the noise and the random placement, so a name gives
 * the same picture each time on a canvas of the same size. Lookup and hash both ignore case, so
 * the spelling "Snow" paints the same as "snow".
 */
namespace VornBlast.Desktop.Art;

/// <summary>
/// Full-screen backdrops by theme name ("quad_meadow" → "meadow"). A theme is a
/// ground of two tones mottled with noise, a vignette, and scattered details of
/// its own; an unknown theme still gets a stable look picked from its name.
/// Muted on purpose, so the balls stand out.
/// </summary>
public static class BackdropArt
{
    /// <summary>
    /// The kind picks the number of details in PaintScatter and their shape there or in PaintBit. A
    /// new value without cases of its own gets 40 small dots.
    /// </summary>
    public enum Scatter { Flowers, Dunes, Snow, Embers, Waves, Leaves, Stars, Tiles, Sweets }

    /// <summary>
    /// Top and Bottom are the ends of the vertical gradient, Mottle tints the noise patches, and
    /// Detail colours the scatter.
    /// </summary>
    public readonly record struct Theme(Rgba Top, Rgba Bottom, Rgba Mottle, Rgba Detail, Scatter Kind);

    private static readonly Dictionary<string, Theme> Themes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["meadow"] = new(Rgba.Hex(0x41693A), Rgba.Hex(0x284A26), Rgba.Hex(0x557F3F), Rgba.Hex(0xF4E58A), Scatter.Flowers),
        ["forest"] = new(Rgba.Hex(0x2E5B3C), Rgba.Hex(0x17362A), Rgba.Hex(0x3F7350), Rgba.Hex(0x9CCC65), Scatter.Leaves),
        ["desert"] = new(Rgba.Hex(0xC9A36A), Rgba.Hex(0x9C7440), Rgba.Hex(0xD8B783), Rgba.Hex(0x8A6234), Scatter.Dunes),
        ["snow"] = new(Rgba.Hex(0x8FB3CF), Rgba.Hex(0x5E84A6), Rgba.Hex(0xB6D0E2), Rgba.Hex(0xFFFFFF), Scatter.Snow),
        ["ice"] = new(Rgba.Hex(0x7FB6CC), Rgba.Hex(0x3F7895), Rgba.Hex(0xA5D3E3), Rgba.Hex(0xE1F5FE), Scatter.Snow),
        ["lava"] = new(Rgba.Hex(0x4A2420), Rgba.Hex(0x241010), Rgba.Hex(0x6B2E22), Rgba.Hex(0xFF8A3D), Scatter.Embers),
        ["volcano"] = new(Rgba.Hex(0x4A2420), Rgba.Hex(0x241010), Rgba.Hex(0x6B2E22), Rgba.Hex(0xFF8A3D), Scatter.Embers),
        ["ocean"] = new(Rgba.Hex(0x2A6F8F), Rgba.Hex(0x143F5C), Rgba.Hex(0x3B87A6), Rgba.Hex(0xB3E5FC), Scatter.Waves),
        ["sea"] = new(Rgba.Hex(0x2A6F8F), Rgba.Hex(0x143F5C), Rgba.Hex(0x3B87A6), Rgba.Hex(0xB3E5FC), Scatter.Waves),
        ["beach"] = new(Rgba.Hex(0xD9C08C), Rgba.Hex(0x3F8FA8), Rgba.Hex(0xE6D3A6), Rgba.Hex(0xFFFFFF), Scatter.Waves),
        ["night"] = new(Rgba.Hex(0x1D2340), Rgba.Hex(0x0B0E1F), Rgba.Hex(0x2A3160), Rgba.Hex(0xFFF8E1), Scatter.Stars),
        ["space"] = new(Rgba.Hex(0x1A1436), Rgba.Hex(0x07061A), Rgba.Hex(0x2C2160), Rgba.Hex(0xFFFFFF), Scatter.Stars),
        ["temple"] = new(Rgba.Hex(0x7C6F5B), Rgba.Hex(0x4D4436), Rgba.Hex(0x8E8068), Rgba.Hex(0x3B3328), Scatter.Tiles),
        ["stone"] = new(Rgba.Hex(0x6D7175), Rgba.Hex(0x43474B), Rgba.Hex(0x7E8388), Rgba.Hex(0x33363A), Scatter.Tiles),
        ["candy"] = new(Rgba.Hex(0xC77DA8), Rgba.Hex(0x8E4F7E), Rgba.Hex(0xDB97BE), Rgba.Hex(0xFFF59D), Scatter.Sweets),
        ["autumn"] = new(Rgba.Hex(0x9C6B30), Rgba.Hex(0x5E3B1C), Rgba.Hex(0xB27D3C), Rgba.Hex(0xE65100), Scatter.Leaves),
        ["canyon"] = new(Rgba.Hex(0xA8613A), Rgba.Hex(0x6E3A22), Rgba.Hex(0xBC7448), Rgba.Hex(0x5A2E1A), Scatter.Dunes),
        ["glacier"] = new(Rgba.Hex(0x7FA9C4), Rgba.Hex(0x466F8C), Rgba.Hex(0xA2C7DC), Rgba.Hex(0xFFFFFF), Scatter.Snow),
        ["swamp"] = new(Rgba.Hex(0x4F5E32), Rgba.Hex(0x2A3420), Rgba.Hex(0x60703D), Rgba.Hex(0xC5E1A5), Scatter.Leaves),
    };

    /// <summary>
    /// Must stay below Themes, because static fields are initialised in the order they are written.
    /// </summary>
    private static readonly Theme[] Fallbacks = [.. Themes.Values];

    /// <summary>
    /// The whole name must match a key; nothing is cut off here, so "quad_meadow" would get a
    /// fallback. The remainder is taken as uint before the cast, which keeps the index from going
    /// negative. Adding a theme changes the divisor, and so may change the look of unknown names.
    /// </summary>
    public static Theme ThemeFor(string name)
    {
        if (Themes.TryGetValue(name, out var t)) return t;
        return Fallbacks[(int)(StableHash(name) % (uint)Fallbacks.Length)];
    }

    /// <summary>FNV-1a: the same name picks the same look on every run and runtime.</summary>
    public static uint StableHash(string s)
    {
        uint h = 2166136261;
        // Each UTF-16 unit is mixed in whole, after lower-casing, and the product is meant to wrap
        // at 32 bits.
        foreach (char ch in s) { h ^= char.ToLowerInvariant(ch); h *= 16777619; }
        return h;
    }

    /// <summary>
    /// The brighten factor scales the ground only; the scattered details keep their own colours.
    /// </summary>
    public static void Paint(ArtCanvas c, string themeName, bool vignette = true, float brighten = 1f)
    {
        var t = ThemeFor(themeName);
        uint seed = StableHash(themeName);
        float aspect = c.Aspect;
        c.Paint((x, y) =>
        {
            var ground = Rgba.Lerp(t.Bottom, t.Top, y * 0.5f + 0.5f);
            // A coarse and a fine layer weighted 0.6 and 0.4, so the sum stays in 0..1. The
            // shifted seed keeps the two patterns from being scaled copies of each other.
            float n = Noise(x * 3f, y * 3f, seed) * 0.6f + Noise(x * 9f, y * 9f, seed + 7) * 0.4f;
            ground = Rgba.Lerp(ground, t.Mottle, Sdf.Smooth01(0.45f, 0.8f, n) * 0.6f);
            // Dividing by the aspect makes x run from -1 to 1 on any canvas, so the shading fits
            // its shape. A corner has radius sqrt(1.8), about 1.34, short of the 1.5 where the
            // full 35% darkening is reached.
            float vx = x / aspect, vig = vignette ? 1f - 0.35f * Sdf.Smooth01(0.5f, 1.5f, MathF.Sqrt(vx * vx + y * y * 0.8f)) : 1f;
            return ground.Scale(vig * brighten);
        });
        // Has to follow the ground pass, which would otherwise paint over the details.
        PaintScatter(c, t, seed);
    }

    private static void PaintScatter(ArtCanvas c, Theme t, uint seed)
    {
        var rng = new SplitMix(seed);
        float aspect = c.Aspect;
        int count = t.Kind switch { Scatter.Stars => 90, Scatter.Snow => 70, Scatter.Tiles => 0, Scatter.Dunes => 0, _ => 40 };
        var bits = new List<(float X, float Y, float S)>();
        // Each detail draws x, y and size in that order from one sequence, with sizes from 0.5 up
        // to 1.5. Raising a count keeps the earlier details in place, while an extra draw per
        // detail would move nearly all of them.
        for (int k = 0; k < count; k++) bits.Add(((rng.Next() * 2 - 1) * aspect, rng.Next() * 2 - 1, 0.5f + rng.Next()));
        switch (t.Kind)
        {
            case Scatter.Tiles:
                c.Paint((x, y) =>
                {
                    // Each row shifts by half a tile, as in brickwork. gx and gy are distances
                    // from the tile's centre, so line is the distance to the nearest joint. At
                    // (0.125, 0.125) it is 0.5, mid-tile; one row up, at (0.125, 0.375), it is 0,
                    // on a joint.
                    float gx = MathF.Abs(Fract(x * 4f + 0.5f * MathF.Floor(y * 4f)) - 0.5f), gy = MathF.Abs(Fract(y * 4f) - 0.5f);
                    float line = MathF.Min(0.5f - gx, 0.5f - gy);
                    return t.Detail.WithAlpha(0.35f * (1f - Sdf.Smooth01(0.0f, 0.04f, line)));
                });
                break;
            case Scatter.Dunes:
                c.Paint((x, y) =>
                {
                    // The inner sine bends the bands along x, and only crests above 0.75 show,
                    // which leaves thin stripes with wide gaps.
                    float w = MathF.Sin(y * 14f + MathF.Sin(x * 3f) * 1.5f);
                    return t.Detail.WithAlpha(0.18f * Sdf.Smooth01(0.75f, 1f, w));
                });
                break;
            case Scatter.Waves:
                c.Paint((x, y) =>
                {
                    float w = MathF.Sin(y * 22f + MathF.Sin(x * 5f + y * 2f) * 2f);
                    return t.Detail.WithAlpha(0.14f * Sdf.Smooth01(0.85f, 1f, w));
                });
                break;
            default:
                foreach (var (bx, by, s) in bits) PaintBit(c, t, bx, by, s);
                break;
        }
    }

    /// <summary>
    /// Each extent must stay larger than the shape it bounds, as pixels outside that box are not
    /// painted and the shape would be cut off. The limits save a pass over the full canvas for each
    /// detail.
    /// </summary>
    private static void PaintBit(ArtCanvas c, Theme t, float bx, float by, float s)
    {
        switch (t.Kind)
        {
            case Scatter.Flowers:
                // Round blossoms, not petals: five-pointed shapes would read as the game's stars.
                c.FillAround(bx, by, 0.02f * s, (x, y) => Sdf.Circle(x, y, bx, by, 0.007f * s), t.Detail.WithAlpha(0.4f));
                // The orange centre goes on after the blossom so that it is not tinted by it.
                c.FillAround(bx, by, 0.02f * s, (x, y) => Sdf.Circle(x, y, bx, by, 0.003f * s), Rgba.Hex(0xFF9800).WithAlpha(0.45f));
                break;
            case Scatter.Leaves:
                c.FillAround(bx, by, 0.04f * s, (x, y) => Sdf.Ellipse(x, y, bx, by, 0.035f * s, 0.016f * s), t.Detail.WithAlpha(0.35f));
                break;
            case Scatter.Embers:
                c.PaintAround(bx, by, 0.035f * s, (x, y) => t.Detail.WithAlpha(0.5f * (1f - Sdf.Smooth01(0, 0.03f * s, MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by))))));
                break;
            case Scatter.Sweets:
                c.FillAround(bx, by, 0.035f * s, (x, y) => Sdf.Box(x, y, bx, by, 0.03f * s, 0.012f * s, 0.012f * s), t.Detail.WithAlpha(0.5f));
                break;
            default: // stars and snow
                c.FillAround(bx, by, 0.01f * s, (x, y) => Sdf.Circle(x, y, bx, by, 0.004f * s), t.Detail.WithAlpha(0.8f));
                break;
        }
    }

    private static float Fract(float v) => v - MathF.Floor(v);

    private static float Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly, so the result stays below 1 and cannot round
        // up to it.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Noise(float x, float y, uint seed)
    {
        // Floor rather than a plain cast, so negative coordinates work: -0.3 gives cell -1 and
        // fraction 0.7, where a cast would give cell 0 and -0.3.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Eases the fraction so the slope is zero at cell borders and no grid creases show; 0.25
        // becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        // Bilinear blend of the four corners, multiplied out: with fx = fy = 1 all terms but d
        // cancel.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// A mutable struct: keep it in one local variable, since a copy would repeat the same numbers.
    /// </summary>
    private struct SplitMix(uint seed)
    {
        private ulong _s = seed;
        public float Next()
        {
            // The state advances before it is mixed, so a seed of zero works too.
            ulong z = _s += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return ((z ^ (z >> 31)) >> 40) / (float)(1UL << 24);
        }
    }
}
