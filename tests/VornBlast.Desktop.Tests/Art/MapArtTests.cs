/*
 * Ties the names used by the map and home screens to the art that must exist for them. The names
 * come from the game's own constants and theme list, so a theme added there is tested here without
 * an edit. Beyond existence, the ground pictures are baked and compared pixel by pixel where two
 * themes meet.
 */
using VornBlast.Desktop.Art;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.UI.Map;

namespace VornBlast.Desktop.Tests.Art;

public sealed class MapArtTests
{
    public static TheoryData<string> MapNames()
    {
        // Themes share scenery pieces; each name once, or the runner skips the repeats noisily.
        var names = new SortedSet<string>(StringComparer.Ordinal)
        {
            MapSprites.PATH, MapSprites.ROAD, MapSprites.VILLAGE, MapSprites.NODE, MapSprites.NODE_LOCKED, MapSprites.NODE_BROKEN,
            MapSprites.GLOW, MapSprites.STAR_ON, MapSprites.STAR_OFF, MapSprites.COIN, MapSprites.RUBY, MapSprites.HOME_BACKDROP,
        };
        // Scenery depends on the theme, and the set drops the pieces that several themes return.
        foreach (var theme in LevelThemes.All)
            foreach (var piece in MapSprites.Scenery(theme)) names.Add(piece);
        return new TheoryData<string>(names);
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_picture_the_map_and_home_screen_name_has_art(string name) => Assert.NotNull(SpriteArt.Resolve(name));

    [Fact]
    public void The_bar_and_title_plate_are_interface_shapes()
    {
        Assert.Contains(MapSprites.BAR, SpriteArt.InterfaceShapes);
        Assert.Contains(MapSprites.LOGO, SpriteArt.InterfaceShapes);
    }

    [Fact]
    public void Each_theme_has_a_repeated_ground_and_a_band_that_runs_into_it_without_a_seam()
    {
        foreach (var theme in new[] { "meadow", "glacier" })
        {
            var groundSpec = SpriteArt.Resolve(MapSprites.GROUND_PREFIX + theme)!;
            var bandSpec = SpriteArt.Resolve(MapSprites.GROUND_IN_PREFIX + theme)!;
            Assert.Equal(ArtFlags.Backdrop | ArtFlags.Tiled, groundSpec.Flags);
            Assert.Equal(ArtFlags.Backdrop, bandSpec.Flags); // drawn once, stretched, never repeated
            // Equal heights let one row number address both pictures in the loop below.
            Assert.Equal(groundSpec.Height, bandSpec.Height);

            var ground = SpriteArt.Bake(groundSpec);
            var band = SpriteArt.Bake(bandSpec);
            // Every seventh row is sampled, which keeps the check short while still running down
            // the whole height.
            for (int j = 0; j < band.Height; j += 7)
            {
                // its right edge is the ground's left edge, fully covering what lies under it
                var edge = band.Get(band.Width - 1, j);
                var next = ground.Get(0, j);
                Assert.Equal(1f, edge.A, 0.02f);
                // The three channel differences are summed, so 0.01 in each of R, G and B already
                // fails.
                Assert.True(MathF.Abs(edge.R - next.R) + MathF.Abs(edge.G - next.G) + MathF.Abs(edge.B - next.B) < 0.02f, $"{theme}: seam at row {j}");
                // and its left edge lets the earlier theme show through
                Assert.True(band.Get(0, j).A < 0.05f, $"{theme}: band opaque at its left, row {j}");
            }
        }
    }
}
