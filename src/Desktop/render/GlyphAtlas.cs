using VornBlast.Desktop.Art;

namespace VornBlast.Desktop.Render;

/// <summary>
/// Packs a font's glyph pictures into one texture, tight: shelves of glyphs sorted by height
/// in a strip about as wide as the square they fill, the height only what the shelves use.
/// Raylib's own atlas is a power-of-two square sized with room to spare; at the large sizes
/// that is four to five times the glyphs' area, held for the whole run. Each glyph keeps
/// twice the draw padding free on every side (as raylib's does), so the padded source
/// rectangle a glyph is drawn from, and the filter around it, never reach a neighbour.
/// </summary>
public static class GlyphAtlas
{
    public readonly record struct Glyph(int Width, int Height);

    public readonly record struct Packed(int Width, int Height, (int X, int Y)[] At);

    /// <summary>Places every glyph (empty ones too, at their own spot); <paramref name="padding"/> is the draw padding.</summary>
    public static Packed Pack(IReadOnlyList<Glyph> glyphs, int padding)
    {
        int gap = 2 * padding;
        long area = 0;
        int widest = 0;
        foreach (var g in glyphs)
        {
            area += (long)(g.Width + gap) * (g.Height + gap);
            widest = Math.Max(widest, g.Width);
        }
        // a strip a little wider than the square: shelves leave some room at their ends and under short glyphs
        int width = Math.Max(widest + 2 * gap, (int)Math.Ceiling(Math.Sqrt(area) * 1.1 / 4.0) * 4);
        var order = Enumerable.Range(0, glyphs.Count).OrderByDescending(i => glyphs[i].Height).ThenBy(i => i).ToArray();
        var packer = new AtlasPacker(width, int.MaxValue, gap);
        var at = new (int X, int Y)[glyphs.Count];
        int bottom = 0;
        foreach (int i in order)
        {
            var g = glyphs[i];
            if (!packer.TryPlace(g.Width, g.Height, out int x, out int y))
                throw new InvalidOperationException($"a glyph of {g.Width}×{g.Height} does not fit a strip {width} wide");
            at[i] = (x, y);
            bottom = Math.Max(bottom, y + g.Height);
        }
        return new Packed(width, bottom + gap, at);
    }

    /// <summary>
    /// The atlas pixels as raylib draws text from them: two bytes a pixel, white with the
    /// glyph's coverage as alpha. <paramref name="coverage"/> gives glyph i's pictures, one byte a pixel, row after row.
    /// </summary>
    public static byte[] Paint(Packed packed, IReadOnlyList<Glyph> glyphs, Func<int, ReadOnlySpan<byte>> coverage)
    {
        var pixels = new byte[packed.Width * packed.Height * 2];
        for (int k = 0; k < pixels.Length; k += 2) pixels[k] = 255;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var (w, h) = glyphs[i];
            if (w == 0 || h == 0) continue;
            var src = coverage(i);
            var (x0, y0) = packed.At[i];
            for (int y = 0; y < h; y++)
            {
                int row = ((y0 + y) * packed.Width + x0) * 2 + 1;
                for (int x = 0; x < w; x++) pixels[row + 2 * x] = src[y * w + x];
            }
        }
        return pixels;
    }
}
