using System.Numerics;

namespace VornBlast.Game;

public partial class SphereController
{
    // The remaining length from each waypoint, remembered once asked: the autoplayer asks it of
    // every visible ball every frame. Each entry is the same front-to-back sum, so the figure
    // is bit for bit what summing afresh gives.
    List<Vector3>? distanceList;
    int distanceCount;
    float[] distanceToEnd = [];

    /// <summary>Path length from waypoint <paramref name="from"/> to the hole.</summary>
    public float DistanceToEnd(int from)
    {
        var w = waypoints;
        if (w != distanceList || w.Count != distanceCount)
        {
            distanceList = w;
            distanceCount = w.Count;
            distanceToEnd = new float[w.Count];
            Array.Fill(distanceToEnd, float.NaN);
        }
        from = Math.Max(from, 0);
        if (from >= w.Count - 1) return 0;
        ref float known = ref distanceToEnd[from];
        if (float.IsNaN(known))
        {
            float sum = 0;
            for (int k = from; k < w.Count - 1; k++) sum += Vector3.Distance(w[k + 1], w[k]);
            known = sum;
        }
        return known;
    }
}
