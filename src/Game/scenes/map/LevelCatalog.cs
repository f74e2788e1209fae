using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Game.Scenes.Map;

/// <summary>
/// Checks the level files the map offers: every number from 1 to the highest file present.
/// A missing or invalid file makes its level unavailable (logged with the loader's reason),
/// never a crash.
/// </summary>
public static class LevelCatalog
{
    public static List<LevelEntry> Read(string? levelsDir = null)
    {
        var entries = new List<LevelEntry>();
        string dir;
        try { dir = levelsDir ?? LevelLoader.LevelsDirectory; }
        catch (DirectoryNotFoundException e)
        {
            Log.Error("Map: no levels to show: " + e.Message);
            return entries;
        }
        var numbers = LevelLoader.LevelNumbers(dir);
        int last = numbers.Count == 0 ? 0 : numbers[^1];
        string theme = Attacks.DEFAULT_QUAD;
        for (int level = 1; level <= last; level++)
        {
            if (LevelLoader.TryLoad(dir, level, out var attacks, out var error))
            {
                theme = attacks.quad;
                entries.Add(new LevelEntry(level, true, theme, null));
            }
            else
            {
                Log.Warn("Map: level " + level + " is unavailable: " + error.Message);
                // an unplayable level keeps its neighbour's landscape
                entries.Add(new LevelEntry(level, false, theme, error.Message));
            }
        }
        return entries;
    }
}
