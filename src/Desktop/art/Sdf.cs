namespace VornBlast.Desktop.Art;

/// <summary>Signed distance functions of the shapes the art is built from (negative inside).</summary>
public static class Sdf
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        // Scaled-circle approximation: exact enough for soft shapes at these sizes.
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

    public static float Box(float x, float y, float cx, float cy, float hw, float hh, float round = 0f)
    {
        float qx = MathF.Abs(x - cx) - hw + round, qy = MathF.Abs(y - cy) - hh + round;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    /// <summary>A convex or star polygon through the given points (x0, y0, x1, y1, ...), by winding.</summary>
    public static float Polygon(float x, float y, ReadOnlySpan<float> pts)
    {
        int n = pts.Length / 2;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = pts[2 * i], yi = pts[2 * i + 1], xj = pts[2 * j], yj = pts[2 * j + 1];
            float ex = xj - xi, ey = yj - yi, wx = x - xi, wy = y - yi;
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>Points of a regular polygon (or a star when inner &gt; 0) centred at (cx, cy), first point straight up.</summary>
    public static float[] RegularPoints(float cx, float cy, int corners, float outer, float inner = 0f, float turn = 0f)
    {
        bool star = inner > 0f;
        int n = star ? corners * 2 : corners;
        var pts = new float[n * 2];
        for (int k = 0; k < n; k++)
        {
            float r = star && k % 2 == 1 ? inner : outer;
            float a = MathF.PI / 2f + turn + k * MathF.Tau / n;
            pts[2 * k] = cx + r * MathF.Cos(a);
            pts[2 * k + 1] = cy + r * MathF.Sin(a);
        }
        return pts;
    }

    public static float Smooth01(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
