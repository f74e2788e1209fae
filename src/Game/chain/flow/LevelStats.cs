namespace VornBlast.Game.Chain.Flow;

/// <summary>What happened in one level, for the simulator's report and the level checks.</summary>
public sealed record LevelStats
{
    public int stars { get; init; }
    public int itemsDropped { get; init; }
    public int itemsHit { get; init; }
    public int boostersUsed { get; init; }
    public int score { get; init; }
    public int maxCombo { get; init; }
    public int endBonus { get; init; }
}
