namespace VornBlast.Game.Chain;

/// <summary>Item drop settings of a level.</summary>
public sealed record ItemConfig
{
    /// <summary>Most items that may be dropped during the level.</summary>
    public int maxItems { get; init; } = 5;

    /// <summary>Chance in percent that a qualifying explosion drops an item.</summary>
    public float randomCoef { get; init; } = 30.0f;

    /// <summary>Smallest exploded run that can drop an item.</summary>
    public int minExplodeBalls { get; init; } = 4;

    /// <summary>Least time in seconds between two drops.</summary>
    public float gapTime { get; init; } = 11.0f;
}
