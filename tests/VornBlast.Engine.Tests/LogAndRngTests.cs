/*
 * Covers the static Log, with its captures and sinks, and the seeded random generator Rng. The log
 * tests check which lines a capture or sink receives when flows run in parallel, when captures
 * nest and after a sink is removed. The Rng tests check repeatability by seed, fixed expected
 * numbers, and the bounds and spread of ranges.
 */
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class LogAndRngTests
{
    [Fact]
    public async Task Captures_see_only_their_own_flow_and_nest()
    {
        async Task<IReadOnlyList<string>> Flow(string name)
        {
            using var c = Log.Capture();
            for (int i = 0; i < 50; i++)
            {
                Log.Info($"{name} {i}");
                // The continuation may resume on another thread, so a capture must follow the
                // async flow, not the thread, to collect its 50 lines and no others.
                await Task.Yield();
            }
            return c.Lines;
        }
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => Flow($"flow{i}"))));
        for (int i = 0; i < results.Length; i++)
        {
            Assert.Equal(50, results[i].Count);
            Assert.All(results[i], l => Assert.StartsWith($"flow{i} ", l));
        }

        using var outer = Log.Capture();
        using (var inner = Log.Capture())
        {
            Log.Warn("inner line");
            Assert.Equal(["inner line"], inner.Lines);
        }
        Log.Error("outer line");
        // An inner capture does not take lines away from the outer one, which holds both in the
        // order they were logged.
        Assert.Equal(["inner line", "outer line"], outer.Lines);
        Assert.Equal(LogLevel.Error, outer.Entries[1].level);
    }

    [Fact]
    public void Sinks_receive_lines_until_removed_and_a_throwing_sink_is_ignored()
    {
        var seen = new List<string>();
        var marker = Guid.NewGuid().ToString();
        // Lines logged elsewhere may arrive here too, perhaps from other threads, hence the marker
        // filter and the lock. Disposing what AddSink returns removes the sink.
        using (Log.AddSink((_, t) => { if (t.Contains(marker)) lock (seen) seen.Add(t); }))
        using (Log.AddSink((_, _) => throw new IOException("disk full")))
            Log.Info($"one {marker}");
        Log.Info($"two {marker}");
        Assert.Equal([$"one {marker}"], seen);
    }

    [Fact]
    public void Rng_is_deterministic_by_seed_and_pinned_to_its_algorithm()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var seqA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 100).Select(_ => new Rng(43).NextUInt()));

        // pinned: these values must never change, or every recorded replay breaks
        var pinned = new Rng(12345);
        Assert.Equal([pinned.NextUInt(), pinned.NextUInt(), pinned.NextUInt()], PinnedFirstThree);

        // Setting Seed restarts the sequence: after 100 draws, the next number is again the first
        // one for seed 42.
        a.Seed = 42;
        Assert.Equal(seqA[0], a.NextUInt());
    }

    // from an independent implementation of SplitMix64 seeding + xoshiro128**
    static readonly uint[] PinnedFirstThree = [2314518269u, 2498321016u, 2055377852u];

    [Fact]
    public void Ranges_stay_in_bounds_and_cover_them_evenly()
    {
        var rng = new Rng(1);
        var counts = new int[5];
        for (int i = 0; i < 50_000; i++)
        {
            // The upper end of an integer range is excluded, so this yields -2 to 2, and adding 2
            // turns that into an index from 0 to 4.
            int v = rng.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            counts[v + 2]++;
            float f = rng.Range(1.5f, 2.5f);
            Assert.True(f >= 1.5f && f < 2.5f);
            float u = rng.Value;
            Assert.True(u >= 0 && u < 1);
        }
        // 50,000 draws over five values average 10,000 each; the limits allow 5 percent either
        // way, and the fixed seed makes the result repeatable.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(7, rng.Range(7, 7));

        var list = Enumerable.Range(0, 20).ToList();
        rng.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}
