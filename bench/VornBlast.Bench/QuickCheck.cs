using System.Diagnostics;

namespace VornBlast.Bench;

/// <summary>A quick look without BenchmarkDotNet: time and bytes per steady frame (chains
/// rolling, then with a shot in flight), how much the chain controllers' own step takes, and the
/// event frames of a shot (median of a few fresh scenes, after a warm-up).</summary>
internal static class QuickCheck
{
    const int FRAMES = 20000;
    const int EVENT_RUNS = 7;

    public static void Run()
    {
        Steady(inFlight: false);
        Steady(inFlight: true);
        Event("first frame of a flight", s => s.BeforeFlight(), s => s.FirstFlightFrame());
        Event("insert frame", s => s.BeforeInsert(), s => s.InsertFrame());
        Event("explode frame", s => s.BeforeExplode(), s => s.ExplodeFrame());
    }

    static void Steady(bool inFlight)
    {
        var bench = new FrameBench { inFlight = inFlight };
        bench.Setup();
        WarmUp.Until(bench.Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FRAMES; i++) bench.Frame();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        string what = inFlight ? "frame, shot in flight" : "frame";
        Console.WriteLine($"{what}: {watch.Elapsed.TotalMicroseconds / FRAMES:0.0} µs, {bytes / (double)FRAMES:0.0} bytes allocated per frame");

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
        Console.WriteLine($"  of which the chain step of both paths: {chain / FRAMES:0.0} µs ({c0.spheres.Count} + {c1.spheres.Count} balls, {bench.Scene.host.Contacts.PairCount} contact pairs)");
        bench.Cleanup();
    }

    static void Event(string what, Action<ShotBench> before, Action<ShotBench> frame)
    {
        var times = new List<double>();
        long bytes = 0;
        for (int run = 0; run < EVENT_RUNS + 2; run++)
        {
            var shot = new ShotBench();
            before(shot);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            frame(shot);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            shot.Cleanup();
            if (run < 2) continue; // the first runs compile the code paths
            times.Add(us);
            bytes = b;
        }
        times.Sort();
        Console.WriteLine($"{what}: {times[times.Count / 2]:0.0} µs, {bytes} bytes");
    }
}
