/*
 * Checks the packer against its geometric promises with seeded random cells, against cells too big
 * for the room left, and against the real sprite list at the real atlas size.
 */
using VornBlast.Desktop.Art;
using VornBlast.Desktop.Render;

namespace VornBlast.Desktop.Tests.Art;

public sealed class AtlasPackerTests
{
    [Fact]
    public void Cells_never_overlap_and_keep_their_padding()
    {
        var packer = new AtlasPacker(512, 512, padding: 4);
        // The fixed seed gives the same cells on each run, so a failure can be repeated.
        var rng = new Random(3);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int k = 0; k < 200; k++)
        {
            int w = rng.Next(8, 120), h = rng.Next(8, 120);
            if (!packer.TryPlace(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }
        // Guards the checks below, which would pass on an empty list.
        Assert.True(placed.Count > 20);
        foreach (var a in placed)
        {
            Assert.True(a.X >= 4 && a.Y >= 4 && a.X + a.W + 4 <= 512 && a.Y + a.H + 4 <= 512, $"{a} leaves the atlas");
            foreach (var b in placed)
            {
                if (a == b) continue;
                // One padding between neighbours is enough: a cell at x 4, 50 wide, lets the next
                // start at 58.
                bool apart = a.X + a.W + 4 <= b.X || b.X + b.W + 4 <= a.X || a.Y + a.H + 4 <= b.Y || b.Y + b.H + 4 <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        }
    }

    [Fact]
    public void A_cell_that_does_not_fit_is_refused()
    {
        var packer = new AtlasPacker(64, 64, padding: 4);
        Assert.False(packer.TryPlace(80, 10, out _, out _));
        Assert.True(packer.TryPlace(50, 50, out _, out _));
        // The first cell and its padding take 58 of 64 texels, leaving no room for another 50.
        Assert.False(packer.TryPlace(50, 50, out _, out _));
    }

    [Fact]
    public void The_whole_sprite_table_fits_the_atlas()
    {
        var packer = new AtlasPacker(SpriteAtlas.Size, SpriteAtlas.Size, padding: 6);
        foreach (var s in SpriteArt.All.Where(s => (s.Flags & ArtFlags.Backdrop) == 0).OrderByDescending(s => s.Height))
            Assert.True(packer.TryPlace(s.Width, s.Height, out _, out _), $"{s.Name} does not fit");
    }
}
