using System.Numerics;

namespace VornBlast.Game;

/// <summary>
/// Where things sit on the map's content, in reference pixels from its bottom-left corner.
/// The map runs sideways: a road winds from left to right through the landscape and the
/// level nodes sit on it, so a node's distance along the map is its x. The content is
/// <see cref="HEIGHT"/> tall and shown above the map's bottom bar.
/// </summary>
public static class MapLayout
{
    public const float HEIGHT = 960;
    public const float NODE_SIZE = 80;
    /// <summary>Room before the first node (the start village) and after the last one.</summary>
    public const float START = 628, END = 420;
    /// <summary>Distance between two nodes along the map; levels 1–8 fit the opening view.</summary>
    public const float SPACING = 86;
    const float MID = HEIGHT / 2 - 10, AMPLITUDE = 290, ROAD_STEP = 22;

    public static float Width(int levels) => START + Math.Max(0, levels - 1) * SPACING + END;

    /// <summary>The road's height at distance <paramref name="x"/>: two waves so it never repeats exactly.</summary>
    public static float RoadY(float x)
    {
        float t = (x - START) / SPACING;
        return MID + AMPLITUDE * (0.8f * MathF.Sin(t * 0.55f) + 0.2f * MathF.Sin(t * 1.7f + 0.6f));
    }

    /// <summary>Centre of the node of level <paramref name="level"/> (1-based).</summary>
    public static Vector2 Node(int level)
    {
        float x = START + (level - 1) * SPACING;
        return new Vector2(x, RoadY(x));
    }

    /// <summary>Points of the road between its start (the village) and its end, about one step apart along the curve.</summary>
    public static List<Vector2> RoadPoints(int levels)
    {
        var points = new List<Vector2>();
        float end = Width(levels) - END / 2, x = 120;
        var last = new Vector2(x, RoadY(x));
        points.Add(last);
        while (x < end)
        {
            x += 2;
            var p = new Vector2(x, RoadY(x));
            if (Vector2.Distance(p, last) >= ROAD_STEP) { points.Add(p); last = p; }
        }
        return points;
    }

    /// <summary>
    /// Scenery spots, scattered from a fixed seed so the map always looks the same, and kept
    /// clear of the road and of each other.
    /// </summary>
    public static List<(Vector2 position, int kind, float size)> Scenery(int levels, int kinds)
    {
        var spots = new List<(Vector2, int, float)>();
        uint state = 0x9E3779B9;
        float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
        float width = Width(levels);
        int tries = (int)(width / 18);
        for (int i = 0; i < tries; i++)
        {
            var p = new Vector2(40 + Next() * (width - 80), 50 + Next() * (HEIGHT - 100));
            float size = 56 + Next() * 52;
            int kind = (int)(Next() * kinds) % kinds;
            if (MathF.Abs(p.Y - RoadY(p.X)) < NODE_SIZE * 0.8f + size / 2) continue;
            bool crowded = false;
            foreach (var (q, _, s) in spots)
                if (Vector2.Distance(p, q) < (size + s) * 0.55f) { crowded = true; break; }
            if (!crowded) spots.Add((p, kind, size));
        }
        return spots;
    }
}
