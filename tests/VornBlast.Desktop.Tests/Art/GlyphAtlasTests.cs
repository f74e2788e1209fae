using VornBlast.Desktop.Render;

namespace VornBlast.Desktop.Tests.Art;

public sealed class GlyphAtlasTests
{
    private const int Padding = 4;

    /// <summary>Glyph sets shaped like a font's: many of a size, some empty, a few odd ones out.</summary>
    public static TheoryData<string, GlyphAtlas.Glyph[]> Sets()
    {
        var rng = new Random(5);
        GlyphAtlas.Glyph[] Font(int size, int count) => [.. Enumerable.Range(0, count).Select(i =>
            i % 37 == 0 ? new GlyphAtlas.Glyph(0, 0) // a code point the face lacks
            : i == 1 ? new GlyphAtlas.Glyph(size / 3, size) // the space: empty picture, full height
            : new GlyphAtlas.Glyph(rng.Next(size / 6, size), rng.Next(size / 8, size * 5 / 4)))];
        return new TheoryData<string, GlyphAtlas.Glyph[]>
        {
            { "small text", Font(18, 220) },
            { "large text", Font(112, 220) },
            { "one glyph", [new(40, 50)] },
            { "one glyph wider than all the rest together", [.. Font(28, 30), new(900, 20)] },
            { "only empty glyphs", [new(0, 0), new(0, 0)] },
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_is_drawn_from_its_own_rectangle_with_an_empty_ring_around_it(string set, GlyphAtlas.Glyph[] glyphs)
    {
        var packed = GlyphAtlas.Pack(glyphs, Padding);
        // coverage that tells the glyphs apart: glyph i is all (1 + i % 250)
        var atlas = GlyphAtlas.Paint(packed, glyphs, i => Enumerable.Repeat((byte)(1 + i % 250), glyphs[i].Width * glyphs[i].Height).ToArray());
        Assert.Equal(packed.Width * packed.Height * 2, atlas.Length);
        byte Alpha(int x, int y) => atlas[(y * packed.Width + x) * 2 + 1];

        var owner = new int[packed.Width * packed.Height];
        Array.Fill(owner, -1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (x0, y0) = packed.At[i];
            var (w, h) = glyphs[i];
            // drawing reads the rectangle grown by the padding, and bilinear filtering one texel past it
            int reach = Padding + 1;
            Assert.True(x0 - reach >= 0 && y0 - reach >= 0 && x0 + w + reach <= packed.Width && y0 + h + reach <= packed.Height,
                $"{set}: glyph {i} at ({x0},{y0}) {w}×{h} reads outside the {packed.Width}×{packed.Height} atlas");
            for (int y = y0 - reach; y < y0 + h + reach; y++)
                for (int x = x0 - reach; x < x0 + w + reach; x++)
                {
                    bool inside = x >= x0 && x < x0 + w && y >= y0 && y < y0 + h;
                    if (inside)
                    {
                        Assert.True(owner[y * packed.Width + x] < 0, $"{set}: glyphs {owner[y * packed.Width + x]} and {i} share texel ({x},{y})");
                        owner[y * packed.Width + x] = i;
                        Assert.Equal(1 + i % 250, Alpha(x, y));
                    }
                    else
                    {
                        Assert.True(Alpha(x, y) == 0, $"{set}: glyph {i} would draw a neighbour's texel at ({x},{y})");
                    }
                }
        }
        // raylib draws white text tinted: every colour byte is 255
        for (int k = 0; k < atlas.Length; k += 2) Assert.Equal(255, atlas[k]);
    }

    [Fact]
    public void A_large_font_takes_little_more_than_its_glyphs()
    {
        // DejaVu Sans at 112 px, Latin-1 and symbols: about 1 M texels of glyphs with their
        // padding, which a power-of-two atlas with headroom puts in 2048 × 1024 or more
        var rng = new Random(9);
        var glyphs = Enumerable.Range(0, 220).Select(_ => new GlyphAtlas.Glyph(rng.Next(20, 100), rng.Next(60, 112))).ToArray();
        long padded = glyphs.Sum(g => (long)(g.Width + 2 * Padding) * (g.Height + 2 * Padding));
        var packed = GlyphAtlas.Pack(glyphs, Padding);
        long area = (long)packed.Width * packed.Height;
        Assert.True(area <= padded * 3 / 2, $"{packed.Width}×{packed.Height} = {area} texels for {padded} of padded glyphs");
    }
}
