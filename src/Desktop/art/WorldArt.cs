namespace VornBlast.Desktop.Art;

/// <summary>Pictures of the play field's things other than balls and items.</summary>
public static class WorldArt
{
    /// <summary>The cart that closes a wave, seen from above, its bumper up (+y): the game points its up direction along the path.</summary>
    public static void PaintPusher(ArtCanvas c)
    {
        PaintPusherFacingRight(c);
        c.RotateQuarter();
    }

    private static void PaintPusherFacingRight(ArtCanvas c)
    {
        var wheel = Rgba.Hex(0x212121);
        foreach (float wx in new[] { -0.5f, 0.45f })
            foreach (float wy in new[] { -0.62f, 0.62f })
            {
                c.Fill((x, y) => Sdf.Box(x, y, wx, wy, 0.22f, 0.13f, 0.08f), wheel);
                c.Fill((x, y) => Sdf.Box(x, y, wx, wy, 0.04f, 0.13f, 0.02f), Rgba.Hex(0x616161));
            }
        c.Fill((x, y) => Sdf.Box(x, y, -0.05f, 0, 0.78f, 0.5f, 0.16f) - 0.04f, Rgba.Hex(0x4E342E));
        c.Paint((x, y) =>
        {
            float d = Sdf.Box(x, y, -0.05f, 0, 0.78f, 0.5f, 0.16f);
            var wood = Rgba.Lerp(Rgba.Hex(0xB7773F), Rgba.Hex(0x8D5524), 0.5f + 0.5f * MathF.Sin(x * 22f));
            return wood.WithAlpha(c.Cover(d));
        });
        c.Stroke((x, y) => Sdf.Box(x, y, -0.05f, 0, 0.6f, 0.34f, 0.08f), 0.06f, Rgba.Hex(0x5D4037));
        // Front bumper and a lamp so the rolling direction reads at a glance.
        c.Fill((x, y) => Sdf.Box(x, y, 0.8f, 0, 0.08f, 0.42f, 0.05f), Rgba.Hex(0xB0BEC5));
        c.Fill((x, y) => Sdf.Circle(x, y, 0.62f, 0, 0.1f), Rgba.Hex(0xFFEB3B));
    }

    public static void PaintHole(ArtCanvas c)
    {
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            var depth = Rgba.Lerp(Rgba.Hex(0x000000), Rgba.Hex(0x3A2A1E), Sdf.Smooth01(0.1f, 0.8f, r + y * 0.15f));
            return depth.WithAlpha(c.Cover(r - 0.8f));
        });
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float band = MathF.Abs(r - 0.86f) - 0.11f;
            float lit = 0.75f + 0.35f * (y - x) / MathF.Max(r, 0.001f) * 0.5f;
            return Rgba.Hex(0x8D8A83).Scale(lit).WithAlpha(c.Cover(band));
        });
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.75f), 0.04f, Rgba.Black.WithAlpha(0.6f));
    }

    public static void PaintShadow(ArtCanvas c) =>
        c.Paint((x, y) => Rgba.Black.WithAlpha(0.45f * (1f - Sdf.Smooth01(0.25f, 1f, MathF.Sqrt(x * x + y * y)))));

    public static void PaintSoftDot(ArtCanvas c) =>
        c.Paint((x, y) => Rgba.White.WithAlpha(1f - Sdf.Smooth01(0.15f, 1f, MathF.Sqrt(x * x + y * y))));

    public static void PaintSmoke(ArtCanvas c)
    {
        float[] bx = [-0.35f, 0.3f, 0f, -0.1f, 0.35f], by = [-0.1f, -0.2f, 0.3f, -0.35f, 0.25f], br = [0.45f, 0.42f, 0.48f, 0.4f, 0.3f];
        c.Paint((x, y) =>
        {
            float a = 0;
            for (int k = 0; k < bx.Length; k++)
                a = MathF.Max(a, 1f - Sdf.Smooth01(br[k] * 0.3f, br[k], MathF.Sqrt((x - bx[k]) * (x - bx[k]) + (y - by[k]) * (y - by[k]))));
            return Rgba.Lerp(Rgba.Hex(0x9E9E9E), Rgba.Hex(0xF5F5F5), Math.Clamp(y * 0.5f + 0.5f, 0, 1)).WithAlpha(a * 0.85f);
        });
    }

    /// <summary>A groove piece of the track, round so pieces along a path join without seams.</summary>
    public static void PaintTrack(ArtCanvas c)
    {
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            var col = Rgba.Lerp(Rgba.Hex(0x2E2418), Rgba.Hex(0x6D5A44), Sdf.Smooth01(0.3f, 0.95f, r));
            return col.WithAlpha(c.Cover(r - 0.95f) * 0.9f);
        });
    }

    /// <summary>
    /// The cannon's barrel seen from above, muzzle up (+y). The game sizes it 1.0 × 1.5 with
    /// the pivot 0.2 below its centre: the next ball waits in the round breech at the pivot,
    /// the current one in the bore near the muzzle, so the bore is a little wider than a ball.
    /// </summary>
    public static void PaintCannon(ArtCanvas c)
    {
        const float pivotY = -0.27f, outer = 0.5f, bore = 0.37f;
        c.Fill((x, y) => Sdf.Box(x, y, 0.05f, 0.08f, outer, 0.86f, 0.22f), Rgba.Black.WithAlpha(0.3f));
        // Barrel: a tube lit from the left, a dark bore down its middle.
        c.Paint((x, y) =>
        {
            float d = Sdf.Box(x, y, 0, 0.12f, outer, 0.82f, 0.2f);
            float t = Math.Clamp((x / outer + 1) / 2, 0, 1);
            var metal = Rgba.Lerp(Rgba.Hex(0xCFD8DC), Rgba.Hex(0x37474F), Sdf.Smooth01(0.1f, 1f, t));
            return metal.WithAlpha(c.Cover(d));
        });
        c.Paint((x, y) =>
        {
            float d = Sdf.Box(x, y, 0, 0.2f, bore, 0.7f, bore * 0.9f);
            var inside = Rgba.Lerp(Rgba.Hex(0x10161A), Rgba.Hex(0x2E3B43), Sdf.Smooth01(-bore, bore, x));
            return inside.WithAlpha(c.Cover(d));
        });
        // Muzzle ring and a reinforcing band.
        c.Stroke((x, y) => Sdf.Box(x, y, 0, 0.9f, outer + 0.02f, 0.05f, 0.05f), 0.06f, Rgba.Hex(0xFFB300));
        c.Fill((x, y) => Sdf.Box(x, y, 0, 0.28f, outer + 0.03f, 0.04f, 0.02f) + (MathF.Abs(x) < bore ? 1f : 0f), Rgba.Hex(0xFFB300));
        // Breech: a round chamber around the pivot.
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + (y - pivotY) * (y - pivotY));
            var body = Rgba.Lerp(Rgba.Hex(0xB0BEC5), Rgba.Hex(0x37474F), Sdf.Smooth01(0.05f, 0.62f, r + (x - (y - pivotY)) * 0.25f));
            return body.WithAlpha(c.Cover(r - 0.62f));
        });
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, pivotY, 0.55f), 0.05f, Rgba.Hex(0xFFB300));
        c.Fill((x, y) => Sdf.Circle(x, y, 0, pivotY, 0.44f), Rgba.Hex(0x1C2429));
    }

    /// <summary>The stand under the cannon: a steel turntable with bolts, seen from above.</summary>
    public static void PaintCannonBase(ArtCanvas c)
    {
        c.Fill((x, y) => Sdf.Circle(x, y, 0.04f, -0.06f, 0.95f), Rgba.Black.WithAlpha(0.35f));
        c.Paint((x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            var col = Rgba.Lerp(Rgba.Hex(0x78909C), Rgba.Hex(0x263238), Sdf.Smooth01(-0.6f, 0.9f, r + (x - y) * 0.3f));
            return col.WithAlpha(c.Cover(r - 0.92f));
        });
        c.Stroke((x, y) => Sdf.Circle(x, y, 0, 0, 0.72f), 0.05f, Rgba.Hex(0x1C2429).WithAlpha(0.8f));
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.Tau / 8 + 0.39f;
            float bx = 0.82f * MathF.Cos(ang), by = 0.82f * MathF.Sin(ang);
            c.Fill((x, y) => Sdf.Circle(x, y, bx, by, 0.055f), Rgba.Hex(0xCFD8DC));
        }
    }
}
