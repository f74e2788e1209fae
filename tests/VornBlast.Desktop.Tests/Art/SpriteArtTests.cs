/*
 * Checks the procedural sprite art from name lookup down to single pixels. Lookup tests go through
 * SpriteArt.Resolve, with a variant of -1 where the name stands alone. The symbol tests sample
 * BallArt's shape function directly, while the face and fringe tests bake or fill a canvas and
 * read its pixels. Nothing here opens a window.
 */
using VornBlast.Desktop.Art;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Desktop.Tests.Art;

public sealed class SpriteArtTests
{
    // Names the game's catalogues give their sprites and images.
    public static TheoryData<string, int> GameSprites => new()
    {
        { "ball", 0 }, { "ball", 4 }, { "ball_3", -1 }, { "ball_multicolor", -1 }, { "ball_bomb", -1 }, { "ball_color", 2 },
        { "ball_hidden", -1 }, { "ball_black", -1 }, { "ice", 1 }, { "ice", 3 }, { "pusher", -1 }, { "trace", -1 }, { "hole", -1 },
        { "track", -1 }, { "shadow", -1 }, { "smoke", -1 }, { "cannon", -1 }, { "cannon_base", -1 },
        { "item_bomb", -1 }, { "item_color", -1 }, { "item_multicolor", -1 }, { "item_pause", -1 }, { "item_backward", -1 },
        { "item_bombrain", -1 }, { "item_coin", -1 }, { "coin", -1 }, { "ruby", -1 }, { "star", -1 }, { "star_empty", -1 },
    };

    [Theory]
    [MemberData(nameof(GameSprites))]
    public void Every_sprite_the_game_names_has_art(string name, int variant) =>
        Assert.NotNull(SpriteArt.Resolve(name, variant));

    [Fact]
    public void Variants_pick_their_own_picture_and_unknown_names_have_none()
    {
        Assert.Equal("ball_2", SpriteArt.Resolve("ball", 2)!.Name);
        Assert.Equal("ice_3", SpriteArt.Resolve("ice", 3)!.Name);
        // The paint is compared, not the whole spec, so the fallback may differ from ball_0 in its
        // other fields.
        Assert.Same(SpriteArt.Resolve("ball_0")!.Paint, SpriteArt.Resolve("ball", 9)!.Paint); // no such colour: the plain name
        Assert.Null(SpriteArt.Resolve("no_such_sprite"));
    }

    [Fact]
    public void Every_level_theme_has_a_backdrop_of_its_own()
    {
        // A set, so two themes that share a look leave it smaller than the theme list and fail the
        // count below.
        var looks = new HashSet<BackdropArt.Theme>();
        foreach (var theme in LevelThemes.All)
        {
            var art = SpriteArt.Resolve("quad_" + theme);
            Assert.NotNull(art);
            Assert.True((art!.Flags & ArtFlags.Backdrop) != 0);
            looks.Add(BackdropArt.ThemeFor(theme));
        }
        Assert.Equal(LevelThemes.All.Count, looks.Count);
        // a theme the art does not know borrows one of its looks, the same whatever its letter case
        Assert.Equal(BackdropArt.ThemeFor("some-new-theme"), BackdropArt.ThemeFor("Some-New-THEME"));
    }

    [Theory]
    // FNV-1a's published values: the choice is the same on every run and runtime, which a
    // per-process string hash would not be
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    [InlineData("FooBar", 0xBF9CF968u)]
    public void An_unknown_themes_look_is_picked_by_a_hash_fixed_across_runs(string name, uint expected) =>
        Assert.Equal(expected, BackdropArt.StableHash(name));

    /// <summary>A colour's symbol rasterised on a 64×64 grid, turned by <paramref name="degrees"/>.</summary>
    private static bool[] SymbolMask(int colour, float degrees)
    {
        // Cells are sampled at their centres and mapped to -1..1 with y pointing up: column 0
        // gives x = 0.5 / 64 · 2 - 1 ≈ -0.98, and row 0 gives y ≈ 0.98.
        const int n = 64;
        float a = degrees * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var mask = new bool[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = (i + 0.5f) / n * 2 - 1, y = 1 - (j + 0.5f) / n * 2;
                // Turning the sample point backwards turns the shape forwards by the same angle. A
                // negative result counts as inside the symbol.
                mask[j * n + i] = BallArt.Symbol(colour, cos * x + sin * y, -sin * x + cos * y, 0.5f) < 0;
            }
        return mask;
    }

    [Fact]
    public void The_five_colours_carry_five_symbols_that_stay_different_however_the_balls_turn()
    {
        // Balls spin as they roll, so a symbol must not become another one when turned (a square turned 45° is a diamond).
        for (int a = 0; a < 5; a++)
        {
            // This symbol stays upright while the other goes round the full circle, since only the
            // angle between the two matters.
            var mine = SymbolMask(a, 0);
            int size = mine.Count(x => x);
            Assert.True(size > 200, $"the symbol of colour {a + 1} is missing or tiny");
            // Both orders of a pair are tried, because the limit below is a share of the first
            // symbol's own size.
            for (int b = 0; b < 5; b++)
            {
                if (a == b) continue;
                for (int deg = 0; deg < 360; deg += 10)
                {
                    // Counts the cells covered by one symbol but not by the other. For a symbol of
                    // 400 cells, more than 100 must differ at each angle.
                    int differ = mine.Zip(SymbolMask(b, deg)).Count(p => p.First != p.Second);
                    Assert.True(differ > size / 4, $"colour {a + 1}'s symbol looks like colour {b + 1}'s turned {deg}° ({differ} of {size} pixels differ)");
                }
            }
        }
    }

    [Fact]
    public void Baked_balls_show_their_symbol_in_a_pale_face()
    {
        for (int colour = 0; colour < 5; colour++)
        {
            var c = SpriteArt.Bake(SpriteArt.Resolve("ball", colour)!);
            // For colour 0 the sample is moved right by a seventh of the width; the others are
            // read at the exact middle.
            var centre = c.Get(c.Width / 2 + (colour == 0 ? c.Width / 7 : 0), c.Height / 2);
            var rim = c.Get(c.Width / 2, c.Height / 12);
            float Lum(Rgba p) => p.R + p.G + p.B;
            // The brightness is a plain sum of three channels, so a lead of 0.6 is an average of
            // 0.2 in each.
            Assert.True(Lum(centre) > Lum(rim) + 0.6f, $"colour {colour + 1}: symbol face not lighter than the ball");
        }
    }

    [Fact]
    public void The_five_ball_colours_are_far_apart()
    {
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
            {
                var x = BallArt.Colour(a);
                var y = BallArt.Colour(b);
                // The distance is the sum of the channel differences: two colours 0.2 apart in
                // each channel reach 0.6 and pass, while 0.15 in each gives 0.45 and fails.
                float d = MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B);
                Assert.True(d > 0.5f, $"colours {a + 1} and {b + 1} are too close");
            }
    }

    [Fact]
    public void Clear_pixels_around_a_shape_carry_its_colour_so_filtering_adds_no_dark_fringe()
    {
        var c = new ArtCanvas(32, 32);
        c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.5f), Rgba.Hex(0xFF8000));
        byte[] px = c.ToBytes();
        // Just outside the circle's right edge: alpha 0 but orange, not black.
        int i = (16 * 32 + 26) * 4;
        // Pixels are four bytes with alpha last, so row 16, column 26 starts at byte (16 · 32 +
        // 26) · 4 = 2152.
        Assert.Equal(0, px[i + 3]);
        // The fill is 255, 128, 0; the looser limits leave room for rounding.
        Assert.True(px[i] > 200 && px[i + 1] > 100, $"rgb {px[i]},{px[i + 1]},{px[i + 2]}");
    }
}
