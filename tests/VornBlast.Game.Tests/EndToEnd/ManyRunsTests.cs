using System.Runtime.CompilerServices;
using VornBlast.Engine;
using VornBlast.Sim;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>Level after level in one process, as the soak plays them: a finished run must leave
/// nothing behind, or memory grows with every level played.</summary>
[Collection(ProcessHeapCollection.NAME)]
public sealed class ManyRunsTests : IDisposable
{
    // the last run's host may be gone already, and with it the statics to reset
    public void Dispose()
    {
        if (GameHost.Current is not null) LevelScene.ResetStatics();
    }

    const int RUNS = 14;

    [Fact]
    public void Finished_runs_are_collected_and_memory_stays_flat()
    {
        var hosts = new List<WeakReference<HeadlessHost>>();
        var heap = new List<long>();
        for (int run = 0; run < RUNS; run++)
        {
            int level = 1 + run * 7 % 50;
            RunOnce(level, (ulong)run + 1, hosts);
            heap.Add(LiveBytes());
        }

        // every host but the thread's current one (the last) is gone
        int alive = hosts.Count(w => w.TryGetTarget(out _));
        Assert.True(alive <= 1, $"{alive} of {RUNS} finished runs are still reachable");
        // after the first few (code paths warming, caches filling) memory no longer grows
        long growth = heap[^1] - heap[3];
        Assert.True(growth < 2_000_000, $"live memory grew by {growth:N0} bytes over {RUNS - 4} runs: {string.Join(", ", heap)}");
    }

    // not inlined, so no local of this frame keeps the run's host alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RunOnce(int level, ulong seed, List<WeakReference<HeadlessHost>> hosts)
    {
        var r = LevelRun.Run(level, seed, 25f, autoplay: true, built: h => hosts.Add(new WeakReference<HeadlessHost>(h)));
        Assert.True(r.frames > 0);
    }

    static long LiveBytes()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }
}
