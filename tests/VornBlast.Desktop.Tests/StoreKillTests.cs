using System.Diagnostics;
using VornBlast.Desktop.Platform;
using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Desktop.Tests;

public sealed class StoreKillTests : IDisposable
{
    private readonly TempFolder dir = new();
    // the preferences belong to a game host: this one stands for the game that reads them back
    private readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    public void Dispose()
    {
        dir.Dispose();
    }

    [Fact]
    public async Task A_child_killed_with_SIGKILL_loses_no_write_it_reported()
    {
        string db = dir.File(SqliteSettingsStore.FILE_NAME);
        string probe = Path.Combine(AppContext.BaseDirectory, "VornBlast.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { probe, db },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        int reported = 0;
        using (var child = Process.Start(start)!)
        {
            // Kill in the middle of the writing, well after it has got going: once it reported its
            // 150th write, however long a loaded machine takes to get there.
            while (reported < 150)
            {
                // a probe that stalls fails here instead of holding the run
                string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
                if (line == null) break;
                reported = int.Parse(line["written ".Length..]);
            }
            child.Kill(); // SIGKILL on Unix: no handlers, no flushing
            child.WaitForExit();
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) != null) reported = int.Parse(rest["written ".Length..]);
            Assert.True(reported >= 150, "probe reported only " + reported + " writes: " + child.StandardError.ReadToEnd());
        }

        using var store = SqliteSettingsStore.Open(db);
        Assert.Null(store.SetAsidePath);
        host.MakeCurrent(); // the awaits may have moved the test to another thread
        CPrefs.Use(store);
        var missing = Enumerable.Range(1, reported).Where(n => CPrefs.GetInt("probe_" + n, -1) != n).ToList();
        Assert.Empty(missing);
        Assert.True(LevelController.GetUnlockLevel() >= reported);
        Assert.True(Utils.GetBoosterNumber(reported % 4) >= reported);
        Assert.True(CPrefs.GetDouble("probe_time") >= reported + 0.5);
    }
}
