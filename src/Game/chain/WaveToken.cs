namespace VornBlast.Game.Chain;

/// <summary>One ball of an explicit wave string.</summary>
/// <param name="type">The exact type named by the token, or null when the colour is left to the colour walk.</param>
/// <param name="randomColor">The token holds "n": a colour drawn uniformly from the level's colours (overrides <paramref name="type"/>).</param>
/// <param name="iceLayer">Ice layers covering the ball, 0 for none.</param>
public readonly record struct WaveToken(Sphere.Type? type, bool randomColor, int iceLayer)
{
    /// <summary>Neither a named type nor a random colour: the colour walk decides.</summary>
    public bool IsOpen => type is null && !randomColor;
}
