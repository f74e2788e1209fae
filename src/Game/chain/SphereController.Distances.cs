using System.Numerics;

namespace VornBlast.Game;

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

    void Measure()
    {
        var w = waypoints;
        if (w == measuredList && w.Count == measuredCount) return;
        measuredList = w;
        measuredCount = w.Count;
        segmentLength = new float[Math.Max(w.Count - 1, 0)];
        for (int k = 0; k < segmentLength.Length; k++) segmentLength[k] = Vector3.Distance(w[k + 1], w[k]);
        distanceToEnd = new float[w.Count];
        Array.Fill(distanceToEnd, float.NaN);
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
