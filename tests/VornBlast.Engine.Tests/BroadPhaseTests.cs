using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

/// <summary>The grid broad phase against the plain rule: every overlapping pair, each once, in
/// the order of the volumes' left edges, including volumes far too big or far away for the grid,
/// and many volumes switched on in one frame.</summary>
public class BroadPhaseTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    // A chain-like fixture: balls along four wavy rows that touch here and there, a play-area box around them all,
    // a long thin bar and one volume far off. All start disabled.
    List<Collider> Fixture(Rng rng, int balls)
    {
        var list = new List<Collider>();
        for (int i = 0; i < balls; i++)
        {
            var go = new GameObject($"ball{i}", host);
            int row = i / 40;
            float x = -3.9f + (i % 40) * 0.2f + rng.Range(0f, 0.01f);
            go.transform.position = new(x, row * 0.5f + 0.2f * MathF.Sin(x * (row + 1)) - 1, 0);
            list.Add(go.AddComponent<CircleTrigger>(c => c.radius = 0.26f));
        }
        var bound = new GameObject("bound", host);
        list.Add(bound.AddComponent<BoxTrigger>(b => b.size = new(8, 14)));
        var bar = new GameObject("bar", host);
        bar.transform.rotationZ = 30;
        list.Add(bar.AddComponent<BoxTrigger>(b => b.size = new(6, 0.1f)));
        var far = new GameObject("far", host);
        far.transform.position = new(3e9f, -2e9f, 0);
        list.Add(far.AddComponent<CircleTrigger>(c => c.radius = 0.3f));
        foreach (var c in list) c.enabled = false;
        return list;
    }

    static float LeftEdge(Collider c) => c switch
    {
        CircleTrigger t => c.center.X - t.radius,
        BoxTrigger b => c.center.X - (MathF.Abs(MathF.Cos(b.transform.rotationZ * MathF.PI / 180)) * b.size.X
            + MathF.Abs(MathF.Sin(b.transform.rotationZ * MathF.PI / 180)) * b.size.Y) / 2,
        _ => throw new ArgumentException("unknown volume"),
    };

    // What a sweep over the volumes sorted by left edge reports, in its order (pairs of two quiet ones left out).
    List<(string, string)> Expected(List<Collider> all)
    {
        var sorted = all.Where(c => c.enabled).OrderBy(LeftEdge).ToList();
        var pairs = new List<(string, string)>();
        for (int i = 0; i < sorted.Count; i++)
            for (int j = i + 1; j < sorted.Count; j++)
                if (!(quiet.Contains(sorted[i]) && quiet.Contains(sorted[j])) && sorted[i].Overlaps(sorted[j]))
                    pairs.Add((sorted[i].name, sorted[j].name));
        return pairs;
    }

    readonly HashSet<Collider> quiet = [];

    // Balls inside a chain are quiet to each other: every one but each n-th, and the play-area box.
    void MakeQuiet(List<Collider> all, int balls, int loudEvery)
    {
        foreach (var c in all.Where((c, i) => (i < balls && i % loudEvery != 0) || c.name == "bound"))
        {
            quiet.Add(c);
            c.quietGroup = 1;
            c.quietWhen = () => quiet.Contains(c);
        }
    }

    List<(string, string)> Found()
    {
        var found = new List<(Collider a, Collider b)>();
        host.Contacts.CopyPairs(found);
        return found.Select(p => (p.a.name, p.b.name)).ToList();
    }

    // no quiet volumes; many loud ones among the quiet (the grid); a few (the scan around them);
    // so few volumes that every pair is tested, with and without quiet ones
    [Theory]
    [InlineData(160, 0)]
    [InlineData(160, 5)]
    [InlineData(160, 40)]
    [InlineData(12, 0)]
    [InlineData(12, 3)]
    public void Pairs_match_a_sweep_in_content_and_order_when_many_volumes_come_on_at_once(int balls, int loudEvery)
    {
        var rng = new Rng(11);
        var all = Fixture(rng, balls);
        bool withQuiet = loudEvery > 0;
        if (withQuiet) MakeQuiet(all, balls, loudEvery);
        host.Tick();
        Assert.Empty(Found());

        // half first, then the rest joins in one go and must be merged into the sorted half
        for (int i = 0; i < all.Count; i += 2) all[i].enabled = true;
        host.Tick();
        Assert.Equal(Expected(all), Found());
        foreach (var c in all) c.enabled = true;
        host.Tick();
        var expected = Expected(all);
        Assert.DoesNotContain(expected, p => p.Item1 == "far" || p.Item2 == "far");
        Assert.Contains(expected, p => p.Item1 == "bar" || p.Item2 == "bar");
        Assert.Equal(expected, Found());

        for (int frame = 0; frame < 4; frame++)
        {
            // roll the balls and switch a few off and on again: the nearly sorted path
            foreach (var c in all.Take(balls)) c.transform.position += new Vector3(rng.Range(-0.05f, 0.08f), rng.Range(-0.03f, 0.03f), 0);
            for (int k = 0; k < 5; k++) all[rng.Range(0, balls)].enabled = frame % 2 == 0;
            // and some stop or start being quiet
            if (withQuiet)
                for (int k = 0; k < balls / loudEvery / 4 + 1; k++)
                {
                    var c = all[rng.Range(0, balls)];
                    if (!quiet.Remove(c)) { quiet.Add(c); c.quietGroup = 1; c.quietWhen = () => quiet.Contains(c); }
                }
            host.Tick();
            Assert.Equal(Expected(all), Found());
        }
    }

    sealed class Counter : Component
    {
        public int enters, exits;
        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void Switching_every_volume_on_and_off_again_reports_once_and_allocates_nothing()
    {
        var all = Fixture(new Rng(5), 160);
        var counters = all.Select(c => c.gameObject.AddComponent<Counter>()).ToList();
        // warm-up: one full cycle, so code paths are compiled
        foreach (var c in all) c.enabled = true;
        host.Tick();
        foreach (var c in all) c.enabled = false;
        host.Tick();
        int pairs = Expected(all.Select(c => { c.enabled = true; return c; }).ToList()).Count;
        foreach (var c in all) c.enabled = false;
        counters.ForEach(c => c.enters = c.exits = 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in all) c.enabled = true;
        host.Tick(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(pairs, host.Contacts.PairCount);
        Assert.Equal(2 * pairs, counters.Sum(c => c.enters));
        Assert.Equal(0, allocated);
        // switched off, volumes leave silently
        foreach (var c in all) c.enabled = false;
        host.Tick();
        Assert.Equal(0, counters.Sum(c => c.exits));
        Assert.Equal(0, host.Contacts.PairCount);
    }
}
