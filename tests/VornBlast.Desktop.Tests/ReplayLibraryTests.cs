/*
 * Checks which replays ReplayLibrary.Keep leaves on disk: recent runs within a count and a size
 * limit, and the best won run of each level. Times are passed in, so the order of runs does not
 * depend on the real clock.
 */
using System.Numerics;
using VornBlast.Desktop.Platform;
using VornBlast.Game;
using VornBlast.Game.Chain.Recording;

namespace VornBlast.Desktop.Tests;

/// <summary>The replays kept in the data folder: the last runs, each level's best won run, and a size cap that drops the oldest first.</summary>
public sealed class ReplayLibraryTests
{
    /// <summary>
    /// Builds frames from the index alone, so two calls with the same arguments give equal frames
    /// and a stored replay can be compared with a freshly built one.
    /// </summary>
    static Replay Run(int level, int score, string outcome = "won", int frames = 60) => new()
    {
        level = level,
        claimedScore = score,
        claimedOutcome = outcome,
        frames = Enumerable.Range(0, frames).Select(i => new ReplayFrame(1f / 60, i % 7 == 0, i % 7 == 0, i % 7 == 1, false, new Vector2(i * 3.7f, 640 + i))).ToArray(),
    };

    [Fact]
    public void The_best_won_run_of_each_level_is_kept_and_only_beaten_by_a_higher_score()
    {
        using var dir = new TempFolder();
        var library = new ReplayLibrary(dir.Path);
        var t = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

        library.Keep(Run(3, 5000), t);
        library.Keep(Run(3, 9000), t.AddMinutes(1));
        library.Keep(Run(3, 7000), t.AddMinutes(2));
        library.Keep(Run(3, 99999, outcome: "lost"), t.AddMinutes(3));
        library.Keep(Run(4, 100), t.AddMinutes(4));

        // 7000 does not beat 9000, the lost run's 99999 does not count, and a level without a won
        // run reports -1. All five runs still go into the recent folder.
        Assert.Equal((9000, 100, -1), (library.BestScore(3), library.BestScore(4), library.BestScore(5)));
        Assert.Equal(5, Directory.GetFiles(library.RecentFolder).Length);
        var best = ReplayCodec.Read(File.ReadAllBytes(library.BestPath(3)), GameInfo.Version);
        Assert.Equal(Run(3, 9000).frames, best.frames);
    }

    [Theory]
    [InlineData(3, 0, 3)]     // only the count limit
    [InlineData(100, 3, 3)]   // a cap of three runs' size drops recent runs, oldest first
    public void Recent_runs_beyond_the_limits_go_oldest_first(int keepRecent, int capInRuns, int most)
    {
        // The cap is three times the size of a 950-frame run, the longest made below, since 600 +
        // 7 × 50 = 950. Zero stands for no cap.
        long capBytes = capInRuns == 0 ? long.MaxValue : capInRuns * (long)ReplayCodec.Write(Run(1, 7, outcome: "lost", frames: 950)).Length;
        using var dir = new TempFolder();
        var library = new ReplayLibrary(dir.Path, keepRecent, capBytes);
        var t = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        var kept = new List<string>();
        for (int i = 0; i < 8; i++) kept.Add(library.Keep(Run(1, i, outcome: "lost", frames: 600 + i * 50), t.AddSeconds(i))!);
        // The exact number is known only without a size cap; with one, it depends on how large the
        // encoded runs turn out.
        if (capBytes == long.MaxValue) Assert.Equal(most, Directory.GetFiles(library.RecentFolder).Length);

        var names = Directory.GetFiles(library.RecentFolder).Order(StringComparer.Ordinal).ToArray();
        Assert.InRange(names.Length, 1, most);
        Assert.True(Directory.GetFiles(dir.Path, "*.vbr", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) <= capBytes);
        // Ordinal order of the file names is also the order of time, so the survivors must equal
        // the tail of the paths Keep returned.
        Assert.Equal(kept[^names.Length..], names);
        Assert.Empty(Directory.GetFiles(library.RecentFolder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_best_file_is_replaced_by_the_next_won_run()
    {
        using var dir = new TempFolder();
        var library = new ReplayLibrary(dir.Path);
        Directory.CreateDirectory(library.BestFolder);
        // Three bytes are no readable replay, so even a score of 10 has to take its place.
        File.WriteAllBytes(library.BestPath(2), [1, 2, 3]);

        library.Keep(Run(2, 10), DateTimeOffset.UnixEpoch);

        Assert.Equal(10, library.BestScore(2));
    }
}
