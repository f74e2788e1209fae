/*
 * Paints the prize pictures from flat shapes, with later calls covering earlier ones. SpriteArt
 * registers each painter under a sprite name, and the chest under two, one for each value of its
 * open flag.
 */
namespace VornBlast.Desktop.Art;

/// <summary>The prizes of the wheel and the treasure hunt: a heart, a bolt, a key and a chest, closed and open.</summary>
public static class PrizeArt
{
    public static void PaintLife(ArtCanvas c)
    {
        // The smallest distance joins two round lobes and a downward triangle into one heart.
        float Heart(float x, float y) => MathF.Min(MathF.Min(Sdf.Circle(x, y, -0.36f, 0.25f, 0.4f), Sdf.Circle(x, y, 0.36f, 0.25f, 0.4f)),
            Sdf.Polygon(x, y, [-0.72f, 0.12f, 0.72f, 0.12f, 0f, -0.8f]));
        c.Fill(Heart, Rgba.Hex(0xD32F2F));
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.4f, 0.38f, 0.16f, 0.1f), Rgba.White.WithAlpha(0.6f));
    }

    public static void PaintEnergy(ArtCanvas c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.92f), Rgba.Hex(0x283593));
        float[] bolt = [0.15f, 0.75f, -0.42f, -0.05f, -0.02f, -0.05f, -0.18f, -0.75f, 0.42f, 0.1f, 0.04f, 0.1f];
        c.Fill((x, y) => Sdf.Polygon(x, y, bolt), Rgba.Hex(0xFFEB3B));
    }

    public static void PaintKey(ArtCanvas c)
    {
        var gold = Rgba.Hex(0xFFB300);
        // The larger of one distance and another negated cuts a hole: at the centre they are -0.36
        // and 0.16, so 0.16 wins and the point counts as outside.
        c.Fill((x, y) => MathF.Max(Sdf.Circle(x, y, -0.42f, 0.3f, 0.36f), -Sdf.Circle(x, y, -0.42f, 0.3f, 0.16f)), gold);
        // Starts within the ring's metal, so shaft and ring join without reaching into the hole.
        c.Fill((x, y) => Sdf.Segment(x, y, -0.18f, 0.06f, 0.7f, -0.72f, 0.1f), gold);
        c.Fill((x, y) => Sdf.Segment(x, y, 0.46f, -0.5f, 0.62f, -0.34f, 0.08f), gold);
        c.Fill((x, y) => Sdf.Segment(x, y, 0.3f, -0.36f, 0.46f, -0.2f, 0.08f), gold);
    }

    public static void PaintChest(ArtCanvas c, bool open)
    {
        var wood = Rgba.Hex(0x8D5524);
        var dark = Rgba.Hex(0x5D3A1A);
        var band = Rgba.Hex(0xFFC107);
        c.Fill((x, y) => Sdf.Box(x, y, 0, -0.32f, 0.86f, 0.46f, 0.06f), wood);
        if (open)
        {
            c.Fill((x, y) => Sdf.Box(x, y, 0, 0.12f, 0.8f, 0.08f, 0.04f), Rgba.Hex(0xFFF59D));
            // The raised lid spans 0.4 to 0.84, above the light strip that shows the opening.
            c.Fill((x, y) => Sdf.Box(x, y, 0, 0.62f, 0.86f, 0.22f, 0.06f), dark);
        }
        else c.Fill((x, y) => Sdf.Box(x, y, 0, 0.32f, 0.86f, 0.26f, 0.12f), wood);
        // Closed, the band and lock sit near the seam; open, both move down onto the base.
        c.Fill((x, y) => Sdf.Box(x, y, 0, open ? -0.32f : 0.02f, 0.88f, 0.05f), band);
        c.Fill((x, y) => Sdf.Box(x, y, -0.62f, -0.2f, 0.06f, 0.56f), band);
        c.Fill((x, y) => Sdf.Box(x, y, 0.62f, -0.2f, 0.06f, 0.56f), band);
        c.Fill((x, y) => Sdf.Box(x, y, 0, open ? -0.2f : 0.02f, 0.1f, 0.12f, 0.03f), Rgba.Hex(0x424242));
    }
}
