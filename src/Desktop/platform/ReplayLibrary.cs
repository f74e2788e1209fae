using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Chain.Recording;

namespace VornBlast.Desktop.Platform;

/// <summary>
/// The replays kept in the data folder: the last runs in <c>replays/recent</c> and the best
/// won run of each level in <c>replays/best</c>, together at most <see cref="capBytes"/>
/// (oldest recent run dropped first, then the oldest best one). Files are written to a
/// temporary name and renamed, so a crash never leaves half a replay under a real name.
/// </summary>
internal sealed class ReplayLibrary(string dataFolder, int keepRecent = 20, long capBytes = 8L << 20)
{
    private readonly string _recent = Path.Combine(dataFolder, "replays", "recent");
    private readonly string _best = Path.Combine(dataFolder, "replays", "best");
    private long _sequence;

    public string RecentFolder => _recent;
    public string BestFolder => _best;

    /// <summary>Keeps a finished run; returns the file it went to, or null when nothing was kept.</summary>
    public string? Keep(Replay replay, DateTimeOffset now)
    {
        if (replay.frames.Count == 0) return null;
        byte[] file;
        try { file = ReplayCodec.Write(replay); }
        catch (ArgumentException e)
        {
            Log.Warn("replay not kept: " + e.Message);
            return null;
        }
        Directory.CreateDirectory(_recent);
        Directory.CreateDirectory(_best);
        var name = $"{now.UtcDateTime:yyyyMMdd-HHmmss-fff}-{Interlocked.Increment(ref _sequence):000}-level{replay.level}.vbr";
        var path = Path.Combine(_recent, name);
        WriteAtomically(path, file);
        if (replay.claimedOutcome == "won" && replay.claimedScore > BestScore(replay.level))
            WriteAtomically(BestPath(replay.level), file);
        Trim();
        return path;
    }

    public string BestPath(int level) => Path.Combine(_best, $"level{level}.vbr");

    /// <summary>The score of the kept best run of a level; -1 when there is none or it cannot be read.</summary>
    public int BestScore(int level)
    {
        var path = BestPath(level);
        if (!File.Exists(path)) return -1;
        try { return ReplayCodec.Read(File.ReadAllBytes(path), GameInfo.Version).claimedScore; }
        catch (Exception e) when (e is ReplayRefused or IOException) { return -1; } // an old version's best is beaten by any new run
    }

    private void Trim()
    {
        var recent = new DirectoryInfo(_recent).GetFiles("*.vbr").OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        while (recent.Count > keepRecent) { recent[0].Delete(); recent.RemoveAt(0); }
        var best = new DirectoryInfo(_best).GetFiles("*.vbr").OrderBy(f => f.LastWriteTimeUtc).ToList();
        long total = recent.Sum(f => f.Length) + best.Sum(f => f.Length);
        while (total > capBytes && recent.Count > 0) { total -= recent[0].Length; recent[0].Delete(); recent.RemoveAt(0); }
        while (total > capBytes && best.Count > 0) { total -= best[0].Length; best[0].Delete(); best.RemoveAt(0); }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
