namespace VornBlast.Game.Chain;

/// <summary>One wave of a path. An empty <see cref="listBalls"/> means a random wave
/// of <see cref="ballFrom"/> … <see cref="ballTo"/> balls.</summary>
public sealed record Attack
{
    /// <summary>Explicit ball list in the wave-string grammar (see <see cref="WaveString"/>).</summary>
    public string listBalls { get; init; } = "";
    public int ballFrom { get; init; }
    /// <summary>Inclusive.</summary>
    public int ballTo { get; init; }
    /// <summary>Seconds to wait after the previous wave finished spawning.</summary>
    public float delay { get; init; }
    public int numHidden { get; init; }
    public int numBlack { get; init; }

    public bool IsRandom => string.IsNullOrWhiteSpace(listBalls);
}
