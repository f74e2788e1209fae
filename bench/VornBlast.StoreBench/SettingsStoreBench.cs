using BenchmarkDotNet.Attributes;
using VornBlast.Desktop.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.StoreBench;

/// <summary>
/// A write returns only once it is committed with a full sync, so it costs a disk flush;
/// reads come from the cache. A level end writes a handful of keys, so a few milliseconds
/// per write is the budget.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SettingsStoreBench
{
    private string folder = "";
    private SqliteSettingsStore store = null!;
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vorn-bench-").FullName;
        store = SqliteSettingsStore.Open(Path.Combine(folder, SqliteSettingsStore.FILE_NAME));
        for (int i = 0; i < 500; i++) store.SetString("filler_" + i, new string('x', 40));
        CPrefs.Use(store);
        CPrefs.SetInt("coins", 10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        CPrefs.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "store.SetInt (durable)")]
    public void StoreSetInt() => store.SetInt("k", n++);

    [Benchmark(Description = "CPrefs.SetInt (encrypted, durable)")]
    public void PrefsSetInt() => CPrefs.SetInt("coins", n++);

    [Benchmark(Description = "store.GetInt (cached)")]
    public int StoreGetInt() => store.GetInt("k");

    [Benchmark(Description = "CPrefs.GetInt (decrypt)")]
    public int PrefsGetInt() => CPrefs.GetInt("coins");
}
