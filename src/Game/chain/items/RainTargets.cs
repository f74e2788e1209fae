using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain.Items;

/// <summary>Where the bombs of a bomb rain fall.</summary>
public static class RainTargets
{
    /// <summary>
    /// Ball positions of every chain, interleaved: chain 0 ball 0, chain 1 ball 0, chain 0 ball 1, …
    /// (ball order as in each chain's list, front first).
    /// </summary>
    public static List<Vector3> Interleave(IReadOnlyList<IReadOnlyList<Vector3>> chains)
    {
        var result = new List<Vector3>();
        int n = 0;
        for (int k = 0; k < chains.Count && k < 2; k++) n = Math.Max(n, chains[k].Count);
        for (int i = 0; i < n; i++)
            for (int k = 0; k < chains.Count; k++)
                if (chains[k].Count > i) result.Add(chains[k][i]);
        return result;
    }

    /// <summary>
    /// Six draws in ten aim at position 4 or 5 when there are six or more; otherwise the first of
    /// one or two, or any but the last of more.
    /// </summary>
    public static int PickIndex(Rng rng, int count)
    {
        ArgumentNullException.ThrowIfNull(rng);
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "no position to aim at");
        int r = rng.Range(0, 10);
        if (r <= 5 && count >= 6) return rng.Range(0, 2) == 0 ? 4 : 5;
        if (count <= 2) return 0;
        return rng.Range(0, count - 1);
    }
}
