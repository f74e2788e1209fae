using System.Numerics;

namespace VornBlast.LevelGen;

/// <summary>Control-node builders for the campaign's path shapes. Nodes are dense enough that
/// the smoothed curve stays close to them, so the bounds checked here hold after smoothing.</summary>
internal static class Shapes
{
    /// <summary>Elliptical spiral winding in towards (cx, cy), where a Rotate cannon stands.</summary>
    public static List<Vector2> Spiral(float cx, float cy, float rx, float ry, float inner, float turns,
        float startDeg, int dir)
    {
        int count = (int)MathF.Ceiling(turns * 16);
        var nodes = new List<Vector2>();
        for (int i = 0; i <= count; i++)
        {
            float s = (float)i / count;
            float th = (startDeg * MathF.PI / 180f) + dir * 2f * MathF.PI * turns * s;
            float f = 1f - (1f - inner) * s;
            nodes.Add(new Vector2(cx + rx * f * MathF.Cos(th), cy + ry * f * MathF.Sin(th)));
        }
        return nodes;
    }

    /// <summary>Horizontal lanes joined by half-circles, from the top lane down; the hole ends
    /// the last lane at <paramref name="endX"/>.</summary>
    public static List<Vector2> Lanes(int lanes, float top, float bottom, bool fromLeft, float endX, float halfWidth = 3.2f)
    {
        float h = (top - bottom) / (lanes - 1);
        float xr = halfWidth - h / 2f;
        var nodes = new List<Vector2>();
        int side = fromLeft ? -1 : 1;
        for (int lane = 0; lane < lanes; lane++)
        {
            float y = top - lane * h;
            float from = side * (lane == 0 ? halfWidth - 0.05f : xr), to = -side * xr;
            bool last = lane == lanes - 1;
            if (last) to = endX;
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(to - from) / 0.9f));
            for (int i = lane == 0 ? 0 : 1; i <= steps; i++)
                nodes.Add(new Vector2(from + (to - from) * i / steps, y));
            if (last) break;
            // Half-circle turn on the far side.
            float cxTurn = -side * xr, cyTurn = y - h / 2f;
            for (int k = 1; k <= 3; k++)
            {
                float a = MathF.PI / 2f - k * MathF.PI / 4f;
                nodes.Add(new Vector2(cxTurn + -side * (h / 2f) * MathF.Cos(a), cyTurn + (h / 2f) * MathF.Sin(a)));
            }
            side = -side;
        }
        return nodes;
    }

    /// <summary>Vertical zig-zag between x = left and x = right, stepping down by <paramref name="step"/>.</summary>
    public static List<Vector2> ZigZag(float left, float right, float top, float bottom, float step, bool startLeft)
    {
        var nodes = new List<Vector2>();
        bool atLeft = startLeft;
        for (float y = top; y >= bottom - 0.001f; y -= step)
        {
            nodes.Add(new Vector2(atLeft ? left : right, y));
            atLeft = !atLeft;
        }
        return nodes;
    }

    /// <summary>Down the left side in a zig-zag, across the bottom, up the right side: a U around the cannon.</summary>
    public static List<Vector2> ZigZagU(float top, float bottom, float inner, float outer, float step, float endY)
    {
        var nodes = new List<Vector2>();
        bool outside = true;
        for (float y = top; y > bottom + 0.6f; y -= step, outside = !outside)
            nodes.Add(new Vector2(outside ? -outer : -inner, y));
        nodes.Add(new Vector2(-(inner + outer) / 2f, bottom + 0.3f));
        nodes.Add(new Vector2(-1.2f, bottom));
        nodes.Add(new Vector2(0f, bottom - 0.15f));
        nodes.Add(new Vector2(1.2f, bottom));
        nodes.Add(new Vector2((inner + outer) / 2f, bottom + 0.3f));
        outside = true;
        var up = new List<Vector2>();
        for (float y = bottom + 0.6f + step / 2f; y <= endY + 0.001f; y += step, outside = !outside)
            up.Add(new Vector2(outside ? outer : inner, y));
        nodes.AddRange(up);
        return nodes;
    }

    /// <summary>In from the top, once round the cannon on an ellipse, then out to a hole at the top:
    /// the path crosses itself once.</summary>
    public static List<Vector2> Loop(float cx, float cy, float rx, float ry, bool clockwise, Vector2 start, Vector2 hole)
    {
        var nodes = new List<Vector2> { start };
        int dir = clockwise ? -1 : 1;
        float startDeg = clockwise ? 150f : 30f;
        const int count = 22;
        for (int i = 0; i <= count; i++)
        {
            float th = (startDeg + dir * 400f * i / count) * MathF.PI / 180f;
            nodes.Add(new Vector2(cx + rx * MathF.Cos(th), cy + ry * MathF.Sin(th)));
        }
        nodes.Add(hole);
        return nodes;
    }

    /// <summary>Vertical lanes down and up one side of the screen, outermost first, ending at the
    /// bottom of the innermost column; <paramref name="outer"/> and <paramref name="inner"/> are |x|.</summary>
    public static List<Vector2> Columns(int columns, float outer, float inner, float cy, float halfHeight, float endY)
    {
        // Horizontal lanes turned a quarter: lane offset becomes x, position along the lane y.
        var lanes = Lanes(columns, outer, inner, true, -(endY - cy), halfHeight);
        return lanes.Select(v => new Vector2(-v.Y, cy - v.X)).ToList();
    }

    public static List<Vector2> MirrorX(IEnumerable<Vector2> nodes) => nodes.Select(v => new Vector2(-v.X, v.Y)).ToList();

    public static List<Vector2> Reverse(IEnumerable<Vector2> nodes) => nodes.Reverse().ToList();
}
