using System.Diagnostics;
using VornBlast.Game;

namespace VornBlast.Bench;

/// <summary>A quick look at the steady frame without BenchmarkDotNet: time and bytes per frame,
/// and how much of it the chain controllers' own step takes.</summary>
internal static class QuickCheck
{
    const int FRAMES = 20000;

    public static void Run()
    {
        var bench = new FrameBench();
        bench.Setup();
        for (int i = 0; i < 2000; i++) bench.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FRAMES; i++) bench.Frame();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"frame: {watch.Elapsed.TotalMicroseconds / FRAMES:0.0} µs, {bytes / (double)FRAMES:0.0} bytes allocated per frame");

        var c0 = bench.Scene.Path(0);
        var c1 = bench.Scene.Path(1);
        double chain = 0;
        for (int i = 0; i < FRAMES; i++)
        {
            long t = Stopwatch.GetTimestamp();
            c0.Update();
            c1.Update();
            chain += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            bench.Frame(); // keeps the chains turning about, so they stay on their paths
        }
        Console.WriteLine($"  of which the chain step of both paths: {chain / FRAMES:0.0} µs ({c0.spheres.Count} + {c1.spheres.Count} balls)");
        Measure(bench, "  with the balls' trigger volumes off", () =>
        {
            foreach (var c in new[] { c0, c1 }) foreach (var s in c.spheres) s.trigger!.enabled = false;
        });
        Measure(bench, "  and without shadows", () =>
        {
            foreach (var c in new[] { c0, c1 }) foreach (var s in c.spheres) { bench.Scene.host.Destroy(s.shadow); s.shadow = null; }
        });
        Measure(bench, "  and without ball sprites", () =>
        {
            foreach (var c in new[] { c0, c1 }) foreach (var s in c.spheres) s.sRenderer!.enabled = false;
        });
        bench.Cleanup();

        var shot = new ShotBench();
        shot.BeforeInsert();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        shot.InsertFrame();
        Console.WriteLine($"insert frame: {Stopwatch.GetElapsedTime(t0).TotalMicroseconds:0.0} µs, {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
        shot.Cleanup();
        shot.BeforeExplode();
        b0 = GC.GetAllocatedBytesForCurrentThread();
        t0 = Stopwatch.GetTimestamp();
        shot.ExplodeFrame();
        Console.WriteLine($"explode frame: {Stopwatch.GetElapsedTime(t0).TotalMicroseconds:0.0} µs, {GC.GetAllocatedBytesForCurrentThread() - b0} bytes");
        shot.Cleanup();
    }

    static void Measure(FrameBench bench, string what, Action change)
    {
        change();
        for (int i = 0; i < 100; i++) bench.Frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FRAMES; i++) bench.Frame();
        Console.WriteLine($"{what}: {watch.Elapsed.TotalMicroseconds / FRAMES:0.0} µs");
    }
}
