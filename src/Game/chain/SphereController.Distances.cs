using System.Numerics;
using System.Runtime.CompilerServices;

namespace VornBlast.Game.Chain;

public partial class SphereController
{
    // Lengths along the polyline, worked out once per path instead of a square root per
    // waypoint per ball per frame: each segment's length, and the remaining length from each
    // waypoint (filled when first asked, by the same front-to-back sum). Every figure is bit
    // for bit what measuring afresh gives (a distance is the same either way round).
    List<Vector3>? measuredList;
    int measuredCount;
    float[] segmentLength = [];
    float[] distanceToEnd = [];
    // Roll axis of a ball on segment k heading forward (k → k+1) or back (k → k−1); NaN where
    // the two waypoints coincide (the ball keeps the axis it had).
    Vector3[] rollForward = [], rollBack = [];

    void Measure() => Measure(waypoints);

    // Asked once or twice per ball per frame: the check inlines, the work does not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Measure(List<Vector3> w)
    {
        if (w != measuredList || w.Count != measuredCount) Remeasure(w);
    }

    void Remeasure(List<Vector3> w)
    {
        measuredList = w;
        measuredCount = w.Count;
        segmentLength = new float[Math.Max(w.Count - 1, 0)];
        for (int k = 0; k < segmentLength.Length; k++) segmentLength[k] = Vector3.Distance(w[k + 1], w[k]);
        distanceToEnd = new float[w.Count];
        Array.Fill(distanceToEnd, float.NaN);
        rollForward = new Vector3[w.Count];
        rollBack = new Vector3[w.Count];
        for (int k = 0; k < w.Count; k++)
        {
            rollForward[k] = k + 1 < w.Count ? RollAxis(w[k + 1] - w[k]) : new Vector3(float.NaN);
            rollBack[k] = k >= 1 ? RollAxis(w[k - 1] - w[k]) : new Vector3(float.NaN);
        }
    }

    static Vector3 RollAxis(Vector3 d)
    {
        var axis = new Vector3(-d.Y, d.X, 0);
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : new Vector3(float.NaN);
    }

    /// <summary>The axis a ball on the polyline segment from <paramref name="from"/> rolls about
    /// heading <paramref name="direction"/>; false where it keeps its own (no segment, or none that way).</summary>
    internal bool RollAxis(List<Vector3> w, int from, int direction, out Vector3 axis)
    {
        Measure(w);
        axis = default;
        if (from < 0 || from >= measuredCount || direction == 0) return false;
        axis = direction > 0 ? rollForward[from] : direction < 0 ? rollBack[from] : default;
        if (direction != 1 && direction != -1)
        {
            // Never seen in play; measured the long way like before.
            int next = from + direction;
            if (next < 0 || next >= measuredCount) return false;
            axis = RollAxis(w[next] - w[from]);
        }
        return !float.IsNaN(axis.X);
    }

    /// <summary>Length of the polyline segment from waypoint <paramref name="k"/> to the next one.</summary>
    public float SegmentLength(int k)
    {
        Measure();
        return segmentLength[k];
    }

    /// <summary>Path length from waypoint <paramref name="from"/> to the hole.</summary>
    public float DistanceToEnd(int from)
    {
        Measure();
        from = Math.Max(from, 0);
        if (from >= measuredCount - 1) return 0;
        ref float known = ref distanceToEnd[from];
        if (float.IsNaN(known))
        {
            float sum = 0;
            for (int k = from; k < segmentLength.Length; k++) sum += segmentLength[k];
            known = sum;
        }
        return known;
    }
}
