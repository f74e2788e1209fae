/*
 * Checks trigger contacts from both ends: the Enter and Exit calls that components receive, and
 * the pairs the host stores. Journal tests place balls with Probe components, tick the host and
 * read what the probes wrote. The geometry test calls Overlaps directly without a tick, and the
 * last test uses that same Overlaps as the yardstick for the pairs found by the host's contact
 * pass.
 */
using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class ContactTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    /// <summary>
    /// Two of these balls overlap when their centres are closer than 0.52, twice the radius.
    /// Passing one journal to several balls records their calls in a single order.
    /// </summary>
    GameObject Ball(string name, float x, float y = 0, List<string>? journal = null)
    {
        var go = new GameObject(name, host);
        go.transform.position = new(x, y, 0);
        go.AddComponent<CircleTrigger>(c => c.radius = 0.26f);
        go.AddComponent<Probe>(p => { p.label = name; if (journal != null) p.journal = journal; });
        return go;
    }

    [Fact]
    public void Begin_and_end_are_reported_once_to_both_sides()
    {
        var j = new List<string>();
        var a = Ball("a", 0, journal: j);
        var b = Ball("b", 2, journal: j);
        host.Tick();
        j.Clear();

        b.transform.position = new(0.5f, 0, 0);
        // Ticking three times while nothing changes would expose an Enter repeated on every frame;
        // the same holds for Exit below.
        host.Tick(3);
        b.transform.position = new(2, 0, 0);
        host.Tick(3);
        var contacts = j.Where(s => s.Contains(':')).ToList();
        Assert.Equal(["a.Enter:b", "b.Enter:a", "a.Exit:b", "b.Exit:a"], contacts);
    }

    [Fact]
    public void Destroying_inside_a_handler_is_safe_and_drops_contacts_without_exit()
    {
        var j = new List<string>();
        var shot = Ball("shot", 0, journal: j);
        // Targets at 0, 0.1 and 0.2 all overlap the shot at 0, so one contact pass holds three
        // pairs with the shot when its handler destroys it.
        var targets = Enumerable.Range(0, 3).Select(i => Ball($"t{i}", 0.1f * i, journal: j)).ToList();
        var handled = 0;
        shot.GetComponent<Probe>()!.onEnter = (p, other) =>
        {
            handled++;
            p.Destroy(other.gameObject);
            p.Destroy(p.gameObject);
            // Moving an object just destroyed must not throw or disturb the pairs still being
            // reported in this pass.
            other.transform.position = new(100, 0, 0);
        };
        var sleeper = Ball("sleeper", 5, journal: j);
        var neighbour = Ball("neighbour", 5.1f, journal: j);
        host.Tick();
        Assert.False(shot.IsAlive);
        // Deactivating one side of a live contact must end it without an Exit for the neighbour;
        // the Enter checked below proves that the contact existed.
        sleeper.SetActive(false);
        host.Tick(3);
        Assert.DoesNotContain(j, s => s.Contains("Exit"));
        Assert.Contains("neighbour.Enter:sleeper", j);
        // the shot died in its first handler; the target it hit died before its own turn
        Assert.Equal(1, handled);
        Assert.DoesNotContain("t0.Enter:shot", j);
        Assert.Contains("t1.Enter:shot", j);
        Assert.Contains("t2.Enter:shot", j);
        Assert.False(targets[0].IsAlive);
    }

    [Fact]
    public void Boxes_rotate_and_circles_scale()
    {
        var box = new GameObject("box", host);
        var bt = box.AddComponent<BoxTrigger>(b => b.size = new(4, 0.2f));
        var ball = new GameObject("ball", host);
        ball.transform.position = new(0, 1.5f, 0);
        var ct = ball.AddComponent<CircleTrigger>(c => c.radius = 0.2f);
        Assert.False(bt.Overlaps(ct));
        // Upright, the bar reaches y = 2 and covers the ball at 1.5. Lying flat it only reached
        // 0.1, below the ball's lower edge at 1.3.
        box.transform.rotationZ = 90;
        Assert.True(bt.Overlaps(ct));
        // The ball's centre is 1.5 × cos 45° ≈ 1.06 from the bar's axis, so about 0.96 from its
        // side: out of reach for radius 0.2, but within the 1.6 that scale 8 gives.
        box.transform.rotationZ = 45;
        Assert.False(bt.Overlaps(ct));
        ball.transform.localScale = new(8, 8, 1);
        Assert.True(ct.Overlaps(bt));
    }

    [Fact]
    public void Broad_phase_finds_exactly_the_pairs_brute_force_finds()
    {
        var rng = new Rng(7);
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject($"c{i}", host);
            go.transform.position = new(rng.Range(-3.6f, 3.6f), rng.Range(-6.4f, 6.4f), 0);
            go.transform.rotationZ = rng.Range(0f, 360f);
            colliders.Add(i % 3 == 0
                ? go.AddComponent<BoxTrigger>(b => b.size = new(rng.Range(0.1f, 1.5f), rng.Range(0.1f, 0.6f)))
                : go.AddComponent<CircleTrigger>(c => c.radius = rng.Range(0.05f, 0.4f)));
        }
        var found = new List<(Collider a, Collider b)>();
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var c in colliders) c.transform.position += new Vector3(rng.Range(-0.3f, 0.3f), rng.Range(-0.3f, 0.3f), 0);
            host.Tick();
            found.Clear();
            host.Contacts.CopyPairs(found);
            var broad = found.Select(p => Key(p.a, p.b)).ToHashSet();
            var brute = new HashSet<string>();
            for (int i = 0; i < colliders.Count; i++)
                for (int k = i + 1; k < colliders.Count; k++)
                    if (colliders[i].Overlaps(colliders[k])) brute.Add(Key(colliders[i], colliders[k]));
            Assert.True(brute.Count > 20, "fixture should be dense enough to matter");
            // The sets below would hide a pair reported twice, so the raw count is compared as
            // well.
            Assert.Equal(brute.Count, found.Count);
            Assert.Equal(brute, broad);
        }
    }

    /// <summary>
    /// Puts the smaller name first, so (a, b) and (b, a) give the same key. This relies on the
    /// unique names in the fixture.
    /// </summary>
    static string Key(Collider a, Collider b) => string.CompareOrdinal(a.name, b.name) < 0 ? $"{a.name}|{b.name}" : $"{b.name}|{a.name}";
}
