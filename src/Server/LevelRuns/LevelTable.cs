using VornBlast.Game.Chain.Levels;

namespace VornBlast.Server.LevelRuns;

/// <summary>The levels the server can play back: the level files its replay check reads.
/// A run is opened only for one of them.</summary>
public sealed class LevelTable
{
    readonly HashSet<int> levels;

    /// <param name="levelsDirectory">the replay check's levels folder; empty: the shipped levels</param>
    public LevelTable(string? levelsDirectory)
    {
        var dir = string.IsNullOrWhiteSpace(levelsDirectory) ? LevelLoader.ShippedLevelsDirectory : levelsDirectory;
        levels = [.. LevelLoader.LevelNumbers(dir)];
    }

    public bool Contains(int level) => levels.Contains(level);

    public int Count => levels.Count;
}
