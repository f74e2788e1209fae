/*
 * Isolates tests that work on static progress state. The test framework builds a new instance per
 * test case, so the constructor and Dispose bracket each one with the same reset.
 */
using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Progress;

/// <summary>Gives each test a fresh in-memory store, the system clock and no subscribers, and puts them back after.</summary>
public abstract class ProgressTestBase : IDisposable
{
    protected readonly MemorySettingsStore store = new();
    protected readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    protected ProgressTestBase()
    {
        ResetAll();
        // Installed after the reset, so that CPrefs ends up on this test's store.
        CPrefs.Use(store);
    }

    public void Dispose()
    {
        ResetAll();
        GC.SuppressFinalize(this);
    }

    protected static ManualClock UseClock(DateTimeOffset utc, double zoneHours = 0)
    {
        var clock = new ManualClock(utc, ManualClock.Zone(zoneHours));
        // The clock is static and stays in use until the reset in Dispose.
        CUtils.clock = clock;
        return clock;
    }

    private static void ResetAll()
    {
        CommonStatics.Reset();
        CUtils.urlOpener = null;
        ConfigController.ResetInstance();
    }
}
