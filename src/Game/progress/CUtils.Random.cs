using VornBlast.Engine;

namespace VornBlast.Game.Progress;

/// <summary>Random picks of game logic. They draw from the host's seeded <see cref="Rng"/>, so a run repeats from its seed.</summary>
public static partial class CUtils
{
    /// <summary>An element chosen uniformly at random.</summary>
    public static T GetRandom<T>(Rng rng, IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(rng);
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("cannot pick from an empty list", nameof(list));
        return list[rng.Range(0, list.Count)];
    }

    public static T GetRandom<T>(IReadOnlyList<T> list) => GetRandom(CurrentRng(), list);

    /// <summary>
    /// Weighted pick: x := uniform [0, 1) × the sum of the weights; the first index whose weight
    /// exceeds what is left of x after the weights before it; the last index when none does.
    /// </summary>
    public static int ChooseRandomWithProbs(Rng rng, IReadOnlyList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(rng);
        return ChooseWithProbs(rng.Value, weights);
    }

    public static int ChooseRandomWithProbs(IReadOnlyList<float> weights) => ChooseRandomWithProbs(CurrentRng(), weights);

    /// <summary>The weighted pick for a given uniform draw <paramref name="u"/> in [0, 1).</summary>
    public static int ChooseWithProbs(float u, IReadOnlyList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count == 0) throw new ArgumentException("no weights to choose from", nameof(weights));
        float total = 0;
        for (int i = 0; i < weights.Count; i++) total += weights[i];
        float x = u * total;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] > x) return i;
            x -= weights[i];
        }
        return weights.Count - 1;
    }

    static Rng CurrentRng() => (GameHost.Current ?? throw new InvalidOperationException("no game host is running on this thread")).Rng;
}
