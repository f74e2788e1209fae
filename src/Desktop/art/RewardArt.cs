/*
 * Paints the currency coins and the home screen's icons, each baked by SpriteArt under its own
 * name. The two coins share Disc for their shaded body and lay a white symbol over it; the other
 * icons stack their own shapes, so the order of fills decides what covers what.
 */
namespace VornBlast.Desktop.Art;

/// <summary>The reward layer's pictures: the two currencies and the home screen's feature buttons.</summary>
public static class RewardArt
{
    static void Disc(ArtCanvas c, uint light, uint dark)
    {
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Mixes distance from the centre with a diagonal term, so the coin darkens towards its
            // rim and more so at the lower right.
            var col = Rgba.Lerp(Rgba.Hex(light), Rgba.Hex(dark), Sdf.Smooth01(-0.7f, 0.9f, r + (x - y) * 0.4f));
            return col.WithAlpha(c.Cover(r - 0.92f));
        });
        c.Fill((x, y) => Sdf.Ellipse(x, y, -0.35f, 0.48f, 0.2f, 0.09f), Rgba.White.WithAlpha(0.55f));
    }

    /// <summary>Sats: an orange coin with a lightning bolt.</summary>
    public static void PaintSats(ArtCanvas c)
    {
        Disc(c, 0xFFB74D, 0xE65100);
        float[] bolt = [0.12f, 0.68f, -0.38f, -0.05f, -0.04f, -0.05f, -0.16f, -0.68f, 0.38f, 0.08f, 0.04f, 0.08f];
        c.Fill((x, y) => Sdf.Polygon(x, y, bolt), Rgba.White);
    }

    /// <summary>Zuvo: a teal coin with a Z.</summary>
    public static void PaintZuvo(ArtCanvas c)
    {
        Disc(c, 0x4DD0E1, 0x00695C);
        // Segment takes a radius, so the strokes are 0.2 wide.
        const float w = 0.1f;
        c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, -0.36f, 0.4f, 0.36f, 0.4f, w),
            MathF.Min(Sdf.Segment(x, y, 0.36f, 0.4f, -0.36f, -0.4f, w), Sdf.Segment(x, y, -0.36f, -0.4f, 0.36f, -0.4f, w))), Rgba.White);
    }

    /// <summary>Withdraw: a wallet with an arrow leaving it.</summary>
    public static void PaintWithdraw(ArtCanvas c)
    {
        c.Fill((x, y) => Sdf.Box(x, y, -0.08f, -0.2f, 0.7f, 0.5f, 0.14f), Rgba.Hex(0x6D4C41));
        c.Fill((x, y) => Sdf.Box(x, y, 0.42f, -0.2f, 0.22f, 0.16f, 0.06f), Rgba.Hex(0xFFCA28));
        // The head's two strokes share the point (-0.1, 0.85), just past the shaft's end, and the
        // union makes them one arrow.
        c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, -0.1f, 0.1f, -0.1f, 0.8f, 0.09f),
            MathF.Min(Sdf.Segment(x, y, -0.1f, 0.85f, -0.38f, 0.55f, 0.09f), Sdf.Segment(x, y, -0.1f, 0.85f, 0.18f, 0.55f, 0.09f))), Rgba.Hex(0x66BB6A));
    }

    /// <summary>The fortune wheel: coloured slices around a hub.</summary>
    public static void PaintWheel(ArtCanvas c)
    {
        uint[] slices = [0xE53935, 0xFDD835, 0x43A047, 0x1E88E5, 0x8E24AA, 0xFB8C00];
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Turns the angle from -pi..pi into 0..1, starting at the left and running
            // anticlockwise.
            float a = MathF.Atan2(y, x) / (2 * MathF.PI) + 0.5f;
            // Straight left can give exactly 1, hence index 6 of 6, so it is capped at 5. Straight
            // right gives 0.5 and index 3.
            int k = Math.Min(slices.Length - 1, (int)(a * slices.Length));
            return Rgba.Hex(slices[k]).WithAlpha(c.Cover(r - 0.86f));
        });
        // Drawn after the slices so the white ring covers their outer edge.
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.86f), 0.08f, Rgba.White);
        c.Fill((x, y) => Sdf.Circle(x, y, 0, 0, 0.16f), Rgba.White);
    }

    /// <summary>Share: three linked dots.</summary>
    public static void PaintShare(ArtCanvas c)
    {
        var line = Rgba.Hex(0xE3F2FD);
        c.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 0.45f, 0.55f, -0.45f, 0f, 0.07f), Sdf.Segment(x, y, -0.45f, 0f, 0.45f, -0.55f, 0.07f)), line);
        // The dots come after the lines to hide the line ends.
        foreach (var (cx, cy) in new[] { (0.45f, 0.55f), (-0.45f, 0f), (0.45f, -0.55f) })
            c.Fill((x, y) => Sdf.Circle(x, y, cx, cy, 0.26f), Rgba.Hex(0x42A5F5));
    }

    /// <summary>Leaderboard: a podium of three steps.</summary>
    public static void PaintLeaderboard(ArtCanvas c)
    {
        // The steps differ in height but share a base at -0.75: each centre minus its half height
        // must give that value.
        c.Fill((x, y) => Sdf.Box(x, y, -0.55f, -0.45f, 0.26f, 0.3f, 0.04f), Rgba.Hex(0xB0BEC5));
        c.Fill((x, y) => Sdf.Box(x, y, 0f, -0.25f, 0.26f, 0.5f, 0.04f), Rgba.Hex(0xFFCA28));
        c.Fill((x, y) => Sdf.Box(x, y, 0.55f, -0.55f, 0.26f, 0.2f, 0.04f), Rgba.Hex(0xD7905A));
        // The star's lowest points, near 0.32, clear the middle step's top at 0.25.
        c.Fill((x, y) => Sdf.Polygon(x, y, Sdf.RegularPoints(0, 0.55f, 5, 0.28f, 0.12f)), Rgba.Hex(0xFFF59D));
    }
}
