using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

/// <summary>Quiet volumes of one group skip each other in the contact pass, yet their contacts
/// behave as if they were tracked unreported: waking one up must give exactly the reports an
/// always-reported pair would give from then on.</summary>
public class QuietContactTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();
    readonly List<string> journal = [];
    readonly Dictionary<string, bool> quiet = [];

    GameObject Ball(string name, float x, int group = 1, bool isQuiet = true)
    {
        var go = new GameObject(name, host);
        go.transform.position = new(x, 0, 0);
        quiet[name] = isQuiet;
        go.AddComponent<CircleTrigger>(c =>
        {
            c.radius = 0.26f;
            c.quietGroup = group;
            c.quietWhen = () => quiet[name];
        });
        go.AddComponent<Probe>(p => { p.label = name; p.journal = journal; });
        return go;
    }

    List<string> Contacts() => journal.Where(s => s.Contains(':')).ToList();

    [Fact]
    public void A_quiet_crowd_reports_only_what_an_outsider_touches()
    {
        for (int i = 0; i < 10; i++) Ball($"b{i}", 0.5f * i); // a row of touching neighbours
        var shot = Ball("shot", 2.0f, isQuiet: false);
        shot.transform.position = new(2.0f, 0.45f, 0); // above b4 only
        var other = Ball("other", 2.25f, group: 2); // quiet, but in another group
        other.transform.position = new(2.25f, -0.3f, 0); // below b4 and b5
        host.Tick();
        Assert.Equal(Sorted(["b4.Enter:shot", "shot.Enter:b4", "b4.Enter:other", "other.Enter:b4", "b5.Enter:other", "other.Enter:b5"]),
            Sorted(Contacts()));
        Assert.Equal(3, host.Contacts.PairCount);

        journal.Clear();
        shot.transform.position = new(10, 0, 0);
        host.Tick();
        Assert.Equal(Sorted(["b4.Exit:shot", "shot.Exit:b4"]), Sorted(Contacts()));
    }

    static List<string> Sorted(IEnumerable<string> s) => s.Order(StringComparer.Ordinal).ToList();

    // Two quiet balls touching (or not) before the frame in which one wakes up, and touching (or
    // not) in that frame: the reports must be what they would be had the pair always been reported.
    [Theory]
    [InlineData(true, true, new string[0])]
    [InlineData(true, false, new[] { "a.Exit:b", "b.Exit:a" })]
    [InlineData(false, true, new[] { "a.Enter:b", "b.Enter:a" })]
    [InlineData(false, false, new string[0])]
    public void Waking_up_keeps_the_contact_it_had(bool touchingBefore, bool touchingAfter, string[] expected)
    {
        var a = Ball("a", 0);
        var b = Ball("b", touchingBefore ? 0.5f : 3f);
        host.Tick(3);
        journal.Clear();

        quiet["a"] = false;
        b.transform.position = new(touchingAfter ? 0.4f : 3f, 0, 0);
        host.Tick();
        Assert.Equal(Sorted(expected), Sorted(Contacts()));

        // from now on the pair is an ordinary one
        journal.Clear();
        b.transform.position = new(touchingAfter ? 3f : 0.4f, 0, 0);
        host.Tick();
        Assert.Equal(touchingAfter ? ["a.Exit:b", "b.Exit:a"] : ["a.Enter:b", "b.Enter:a"], Sorted(Contacts()));
    }

    [Fact]
    public void Going_quiet_and_waking_again_while_touching_reports_nothing()
    {
        Ball("a", 0, isQuiet: false);
        Ball("b", 0.5f);
        host.Tick();
        Assert.Equal(["a.Enter:b", "b.Enter:a"], Sorted(Contacts()));
        journal.Clear();
        quiet["a"] = true;
        host.Tick(4);
        quiet["a"] = false;
        host.Tick(2);
        Assert.Empty(Contacts());
    }
}
