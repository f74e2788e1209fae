namespace VornBlast.Game.Tests;

/// <summary>A throwaway SQLite file for an embedded backend, and its removal with the journal files beside it.</summary>
internal static class TempDatabase
{
    public static string NewPath(string prefix) =>
        Path.Combine(Path.GetTempPath(), "vornblast-" + prefix + "-" + Guid.NewGuid().ToString("N") + ".db");

    public static void Delete(string dbPath)
    {
        foreach (var f in new[] { dbPath, dbPath + "-wal", dbPath + "-shm" })
            if (File.Exists(f)) File.Delete(f);
    }
}
