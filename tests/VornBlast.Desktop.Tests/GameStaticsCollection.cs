namespace VornBlast.Desktop.Tests;

/// <summary>Tests that install a store into the game's static preferences run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string NAME = "Game statics";
}
