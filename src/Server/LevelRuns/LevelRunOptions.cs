namespace VornBlast.Server.LevelRuns;

/// <summary>
/// How long a level run must last before its level-end credit is paid (section "LevelRuns").
/// The minimum of level n is <see cref="MinimumShare"/> of the fastest win the simulator has
/// seen on it (<see cref="FastestWinSeconds"/>[n - 1], the level table's "Fastest win"
/// column in docs/LEVELS.md); a level beyond the table needs <see cref="DefaultMinimumSeconds"/>.
/// </summary>
public sealed class LevelRunOptions
{
    public double MinimumShare { get; set; } = 0.5;
    /// <summary>Defaults live in appsettings.json: the binder appends to a non-empty array.</summary>
    public double[] FastestWinSeconds { get; set; } = [];
    public double DefaultMinimumSeconds { get; set; } = 10;
    /// <summary>Days a run is kept after it ended (with its replay); then housekeeping deletes both.</summary>
    public int KeepDays { get; set; } = 30;
    /// <summary>The highest level number a run may be opened for.</summary>
    public int MaxLevel { get; set; } = 1000;

    public TimeSpan Minimum(int level)
    {
        var seconds = level >= 1 && level <= FastestWinSeconds.Length
            ? FastestWinSeconds[level - 1] * MinimumShare
            : DefaultMinimumSeconds;
        return TimeSpan.FromSeconds(Math.Max(0, seconds));
    }
}
