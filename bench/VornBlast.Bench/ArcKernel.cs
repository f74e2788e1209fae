using System.Numerics;

namespace VornBlast.Bench;

/// <summary>
/// The floor for a steady chain frame: nothing but placing the bench's 2 × 120 balls along
/// their paths from an arc-length table (each head advances, each follower sits one spacing
/// behind). No engine, no rules: what a frame can never go below.
/// </summary>
internal sealed class ArcKernel
{
    readonly float[][] lengths; // cumulative arc length at each waypoint, per path
    readonly Vector3[][] points;
    readonly float[] head;
    readonly Vector3[] placed;
    readonly int balls;

    public ArcKernel(ChainScene scene)
    {
        int paths = scene.main.sphereControllers.Length;
        lengths = new float[paths][];
        points = new Vector3[paths][];
        head = new float[paths];
        balls = ChainScene.BALLS_PER_PATH;
        placed = new Vector3[paths * balls];
        for (int k = 0; k < paths; k++)
        {
            var w = scene.Path(k).waypoints;
            points[k] = [.. w];
            lengths[k] = new float[w.Count];
            for (int i = 1; i < w.Count; i++) lengths[k][i] = lengths[k][i - 1] + Vector3.Distance(w[i - 1], w[i]);
            head[k] = ChainScene.HEAD_DISTANCE;
        }
    }

    /// <summary>One frame: heads move on, every ball is placed; the chains turn before the path ends.</summary>
    public void Frame(float dt, float speed)
    {
        for (int k = 0; k < head.Length; k++)
        {
            var len = lengths[k];
            var pts = points[k];
            head[k] += speed * dt;
            if (head[k] > len[^1] - 1 || head[k] - balls * 0.52f < 1) speed = -speed;
            int seg = Segment(len, head[k]);
            for (int b = 0; b < balls; b++)
            {
                float d = head[k] - b * 0.52f;
                while (seg > 0 && len[seg] > d) seg--; // balls come front to back: the segment only moves back
                float t = (d - len[seg]) / (len[seg + 1] - len[seg]);
                placed[k * balls + b] = Vector3.Lerp(pts[seg], pts[seg + 1], t);
            }
        }
    }

    // the polyline segment holding distance d: last i with len[i] <= d
    static int Segment(float[] len, float d)
    {
        int lo = 0, hi = len.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (len[mid] <= d) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    public Vector3 Sample => placed[0];
}
