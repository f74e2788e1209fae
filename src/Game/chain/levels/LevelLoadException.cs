namespace VornBlast.Game.Chain.Levels;

/// <summary>A level file that is missing or does not describe a playable level. The message names
/// the file and the field of every problem, one per line; callers show the level as unavailable.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string fileName, IReadOnlyList<string> problems, Exception? inner = null)
        : base(string.Join("\n", problems.Select(p => $"{fileName}: {p}")), inner)
    {
        FileName = fileName;
        Problems = problems;
    }

    public LevelLoadException(string fileName, string problem, Exception? inner = null)
        : this(fileName, [problem], inner) { }

    /// <summary>File name without folder, e.g. "Level_7.json".</summary>
    public string FileName { get; }

    /// <summary>Each problem as "field detail", without the file name.</summary>
    public IReadOnlyList<string> Problems { get; }
}
