using VornBlast.Game.Chain;

namespace VornBlast.Game.Autoplay;

/// <summary>
/// How fast and how well the autoplayer's hand is. The bot presses the best shot the frame the
/// cannon is ready, exactly on its mark. A newcomer needs time to see the new ball and pick a
/// target, time to move the pointer there (Fitts' law), lands near the mark rather than on it,
/// does not fire past the chains on purpose and has not found the booster bar yet. The figures
/// and their sources are in docs/LEVELS.md.
/// </summary>
public sealed record PlayerProfile
{
    public required string name { get; init; }
    /// <summary>Seconds from the ball being ready to a target picked: the mean and spread of a lognormal.</summary>
    public float reactionMean { get; init; }
    public float reactionSpread { get; init; }
    /// <summary>Pointer movement time a + b·log2(D/W + 1) seconds, D the distance moved, W a ball's width.</summary>
    public float fittsA { get; init; }
    public float fittsB { get; init; }
    /// <summary>Standard deviation of where the pointer lands around its mark, in world units (each axis).</summary>
    public float aimSpread { get; init; }
    public bool usesBoosters { get; init; } = true;
    /// <summary>Fires a useless ball past the chains to bring up the next one.</summary>
    public bool firesPast { get; init; } = true;
    /// <summary>How much better the next ball must look before a swap; the bot swaps at <see cref="Autoplayer.SWAP_MARGIN"/>.</summary>
    public float swapMargin { get; init; } = Autoplayer.SWAP_MARGIN;

    public bool IsInstant => reactionMean <= 0 && fittsA <= 0 && fittsB <= 0 && aimSpread <= 0;

    /// <summary>Perfect aim, no delay: proves every level can be won.</summary>
    public static readonly PlayerProfile Bot = new() { name = "bot" };

    /// <summary>
    /// A player on their first levels. Reaction: a simple visual reaction takes about 0.2 s;
    /// choosing among several targets adds about 0.15 s per bit (Hick–Hyman), so picking one of
    /// some four colour groups takes about 0.5 s, with a lognormal spread. Movement: Fitts' law
    /// with mouse figures of the pointing literature (a ≈ 0.1 s, b ≈ 0.2 s/bit, a throughput of
    /// about 5 bits/s). Aim: Fitts' effective width is 4.133 standard deviations of the end points
    /// (about 4 % misses), so aiming at one ball's width gives a spread of 0.52 / 4.133 ≈ 0.13.
    /// Together about one shot a second, as a new player fires.
    /// </summary>
    public static readonly PlayerProfile Newcomer = new()
    {
        name = "newcomer",
        reactionMean = 0.5f,
        reactionSpread = 0.15f,
        fittsA = 0.1f,
        fittsB = 0.2f,
        aimSpread = 2 * Sphere.RADIUS / 4.133f,
        usesBoosters = false,
        firesPast = false,
        swapMargin = 60f,
    };

    public static PlayerProfile? Named(string name) => name switch
    {
        "bot" => Bot,
        "newcomer" => Newcomer,
        _ => null,
    };
}
