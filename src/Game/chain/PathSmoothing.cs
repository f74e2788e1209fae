using System.Numerics;

namespace VornBlast.Game.Chain;

/// <summary>Turns a path's control nodes into the waypoint polyline the chain follows
/// (uniform Catmull-Rom, (n + 2) × 5 samples).</summary>
public static class PathSmoothing
{
    /// <summary>First and last node closer than this make a closed loop.</summary>
    public const float LOOP_EPSILON = 0.00001f;

    public static List<Vector2> Smooth(IReadOnlyList<Vector2> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        int n = nodes.Count;
        if (n == 0) return [];
        if (n == 1) return [nodes[0]];

        var c = new Vector2[n + 2];
        for (int i = 0; i < n; i++) c[i + 1] = nodes[i];
        c[0] = nodes[0] + (nodes[0] - nodes[1]);
        c[n + 1] = nodes[n - 1] + (nodes[n - 1] - nodes[n - 2]);
        if (Vector2.Distance(c[1], c[n]) < LOOP_EPSILON)
        {
            // A closed loop: the curve's tangent at the join comes from the neighbours across it.
            c[0] = c[n - 1];
            c[n + 1] = c[2];
        }

        int count = (n + 2) * 5;
        int sections = n - 1;
        var result = new List<Vector2>(count);
        for (int i = 1; i <= count; i++)
        {
            float t = (float)i / count;
            int cur = Math.Min((int)MathF.Floor(t * sections), sections - 1);
            float u = t * sections - cur;
            result.Add(CatmullRom(c[cur], c[cur + 1], c[cur + 2], c[cur + 3], u));
        }
        // u = 1 lands on the hole node mathematically; pin it so rounding cannot move the hole.
        result[^1] = nodes[n - 1];
        return result;
    }

    static Vector2 CatmullRom(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3
                       + (2f * a - 5f * b + 4f * c - d) * u2
                       + (-a + c) * u
                       + 2f * b);
    }
}
