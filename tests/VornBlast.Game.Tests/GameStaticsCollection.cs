namespace VornBlast.Game.Tests;

/// <summary>Tests that touch the game's static state (preferences, clock, events, instances) run one at a time.</summary>
[CollectionDefinition("Game statics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string NAME = "Game statics";
}
