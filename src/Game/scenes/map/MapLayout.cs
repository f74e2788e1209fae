using System.Numerics;

namespace VornBlast.Game.Scenes.Map;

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
    const float MID = HEIGHT / 2 - 10, AMPLITUDE = 290;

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

    /// <summary>Points of the road between its start (the village) and its end, about <paramref name="step"/> apart along the curve.</summary>
    public static List<Vector2> RoadPoints(int levels, float step)
    {
        var points = new List<Vector2>();
        float end = Width(levels) - END / 2, x = 120;
        var last = new Vector2(x, RoadY(x));
        points.Add(last);
        while (x < end)
        {
            x += 1;
            var p = new Vector2(x, RoadY(x));
            if (Vector2.Distance(p, last) >= step) { points.Add(p); last = p; }
        }
        return points;
    }

    /// <summary>Half the width of the road, edge included.</summary>
    public const float ROAD_HALF_WIDTH = 24;
    /// <summary>Where the start village stands, beside the beginning of the road.</summary>
    public static readonly Vector2 VILLAGE = new(150, RoadY(120) + 40);
    public static readonly Vector2 VILLAGE_SIZE = new(200, 170);

    /// <summary>The shortest distance from <paramref name="p"/> to the road's curve (looked for within <paramref name="reach"/> along x).</summary>
    public static float DistanceToRoad(Vector2 p, float reach)
    {
        float best = float.MaxValue;
        for (float dx = -reach; dx <= reach; dx += 4)
            best = MathF.Min(best, Vector2.Distance(p, new Vector2(p.X + dx, RoadY(p.X + dx))));
        return best;
    }

    /// <summary>
    /// Scenery spots, scattered from a fixed seed so the map always looks the same, and kept
    /// clear of the road, the nodes with their stars, the village and each other. Each comes
    /// with a number in [0, 1) to pick its picture by, and they are ordered back to front
    /// (top of the map first) so nearer pieces overlap farther ones.
    /// </summary>
    public static List<(Vector2 position, float pick, float size)> Scenery(int levels)
    {
        var spots = new List<(Vector2 position, float pick, float size)>();
        uint state = 0x9E3779B9;
        float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
        float width = Width(levels);
        int tries = (int)(width / 14);
        for (int i = 0; i < tries; i++)
        {
            var p = new Vector2(40 + Next() * (width - 80), 50 + Next() * (HEIGHT - 100));
            float size = 56 + Next() * 52;
            float pick = Next();
            // the pictures fill about 90 % of their square
            float body = size * 0.45f;
            if (DistanceToRoad(p, ROAD_HALF_WIDTH + body + 8) < ROAD_HALF_WIDTH + body + 6) continue;
            if (NearNode(p, levels, NODE_SIZE / 2 + 30 + body)) continue;
            if (MathF.Abs(p.X - VILLAGE.X) < (VILLAGE_SIZE.X / 2 + body) && MathF.Abs(p.Y - VILLAGE.Y) < (VILLAGE_SIZE.Y / 2 + body)) continue;
            bool crowded = false;
            foreach (var (q, _, s) in spots)
                if (Vector2.Distance(p, q) < (size + s) * 0.5f) { crowded = true; break; }
            if (!crowded) spots.Add((p, pick, size));
        }
        spots.Sort((a, b) => b.position.Y.CompareTo(a.position.Y));
        return spots;
    }

    static bool NearNode(Vector2 p, int levels, float clearance)
    {
        int nearest = (int)MathF.Round((p.X - START) / SPACING) + 1;
        for (int level = Math.Max(1, nearest - 2); level <= Math.Min(levels, nearest + 2); level++)
            if (Vector2.Distance(p, Node(level)) < clearance) return true;
        return false;
    }

    /// <summary>The level whose stretch of landscape distance <paramref name="x"/> lies in (1-based, clamped to the map's levels).</summary>
    public static int LevelAt(float x, int levels) =>
        Math.Clamp((int)MathF.Round((x - START) / SPACING) + 1, 1, Math.Max(1, levels));
}
