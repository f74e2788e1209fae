using VornBlast.Game;

namespace VornBlast.Desktop.Tests;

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
        Assert.Same(SpriteArt.Resolve("ball_0")!.Paint, SpriteArt.Resolve("ball", 9)!.Paint); // no such colour: the plain name
        Assert.Null(SpriteArt.Resolve("no_such_sprite"));
    }

    [Fact]
    public void Every_level_theme_has_a_backdrop_of_its_own()
    {
        var looks = new HashSet<BackdropArt.Theme>();
        foreach (var theme in LevelThemes.All)
        {
            var spec = SpriteArt.Resolve("quad_" + theme);
            Assert.NotNull(spec);
            Assert.True((spec!.Flags & ArtFlags.Backdrop) != 0);
            looks.Add(BackdropArt.ThemeFor(theme));
        }
        Assert.Equal(LevelThemes.All.Count, looks.Count);
        Assert.Equal(BackdropArt.ThemeFor("some-new-theme"), BackdropArt.ThemeFor("some-new-theme"));
    }

    /// <summary>The symbol of each colour as a mask of the pale symbol pixels.</summary>
    private static bool[] SymbolMask(int colour)
    {
        var c = SpriteArt.Bake(SpriteArt.Resolve("ball", colour)!);
        var mask = new bool[c.Width * c.Height];
        for (int j = 0; j < c.Height; j++)
            for (int i = 0; i < c.Width; i++)
            {
                var p = c.Get(i, j);
                mask[j * c.Width + i] = p.A > 0.9f && p.R > 0.75f && p.G > 0.75f && p.B > 0.75f - (colour == 1 ? 0.3f : 0);
            }
        return mask;
    }

    [Fact]
    public void The_five_colours_carry_five_different_symbols()
    {
        var masks = Enumerable.Range(0, 5).Select(SymbolMask).ToArray();
        foreach (var m in masks) Assert.True(m.Count(b => b) > 300, "a symbol is missing or tiny");
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                int size = Math.Min(masks[a].Count(x => x), masks[b].Count(x => x));
                Assert.True(differ > size / 5, $"symbols of colours {a + 1} and {b + 1} are nearly the same ({differ} of {size} pixels differ)");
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
        Assert.Equal(0, px[i + 3]);
        Assert.True(px[i] > 200 && px[i + 1] > 100, $"rgb {px[i]},{px[i + 1]},{px[i + 2]}");
    }
}
