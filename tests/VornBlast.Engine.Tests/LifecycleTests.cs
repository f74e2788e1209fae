/*
 * Pins down when component hooks fire, in which order, and what an inactive, destroyed or throwing
 * object still receives. The journal tests let Probe components write labelled entries into one
 * list, advance the host with Tick and compare the exact sequence, so a surplus hook fails as
 * surely as a missing one. Frame count and fixed-step remainder carry over from one Tick to the
 * next within a test, so inserting a Tick shifts both the frameCount conditions and the expected
 * FixedUpdate entries.
 */
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        var host = new HeadlessHost().MadeCurrent();
        var journal = new List<string>();
        var go = new GameObject("a", host);

        // The callback runs before Awake, so journal and label are already set when the first hook
        // writes. Awake and OnEnable both finish before AddComponent returns; Start is left to the
        // next frame.
        go.AddComponent<Probe>(p => { p.journal = journal; p.label = "a"; journal.Add("a.init"); });
        journal.Add("after AddComponent");
        Assert.Equal(["a.init", "a.Awake", "a.OnEnable", "after AddComponent"], journal);

        journal.Clear();
        host.Tick();
        // 1/60 s owes no 0.02 s fixed step yet
        Assert.Equal(["a.Start", "a.Update"], journal);

        journal.Clear();
        // Unspent time carries over: 0.0167 s from the first frame plus 0.0167 s makes 0.0333 s,
        // which pays for one fixed step and leaves 0.0133 s; the next frame reaches 0.03 s and
        // pays for one more.
        host.Tick(2);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.FixedUpdate", "a.Update"], journal);

        journal.Clear();
        go.SetActive(false);
        // This frame owes a fixed step too (0.01 + 0.0167 s), so the empty gap between OnDisable
        // and OnEnable shows that neither FixedUpdate nor Update reaches an inactive object.
        // Coming back calls OnEnable alone, without a second Awake.
        host.Tick();
        go.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], journal);

        journal.Clear();
        host.Destroy(go); // outside a frame: at once
        Assert.False(go.IsAlive);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], journal);
        // A further frame must add nothing to the two teardown entries, which would grow if a
        // destroyed component were still visited or torn down twice.
        host.Tick();
        Assert.Equal(2, journal.Count);
        Assert.Empty(host.Objects);
    }

    [Fact]
    public void Updates_follow_creation_order_and_newcomers_wait_for_their_start()
    {
        var host = new HeadlessHost().MadeCurrent();
        var journal = new List<string>();
        Probe Make(string label) => new GameObject(label, host).AddComponent<Probe>(p => { p.journal = journal; p.label = label; });

        var first = Make("b");
        Make("a");
        // Created in the middle of the Update pass, "late" must not join that same pass, although
        // it is appended behind the objects still to be visited.
        first.onUpdate = p =>
        {
            if (p.Time.frameCount == 1) Make("late");
        };
        host.Tick();
        // Awake and OnEnable of "late" ran inside the Update of "b", and those of "b" and "a" at
        // creation; dropping them leaves just the Start and Update order to compare.
        journal.RemoveAll(s => s.EndsWith("Awake") || s.EndsWith("OnEnable"));
        Assert.Equal(["b.Start", "a.Start", "b.Update", "a.Update"], journal);

        journal.Clear();
        host.Tick();
        // Start of the newcomer comes ahead of the whole fixed step, so no FixedUpdate can precede
        // it.
        Assert.Equal(["late.Start", "b.FixedUpdate", "a.FixedUpdate", "late.FixedUpdate", "b.Update", "a.Update", "late.Update"], journal);
    }

    [Fact]
    public void Destroy_inside_a_frame_kills_at_once_and_tears_down_at_the_end()
    {
        var host = new HeadlessHost().MadeCurrent();
        var journal = new List<string>();
        var victim = new GameObject("victim", host);
        victim.AddComponent<Probe>(p => { p.journal = journal; p.label = "v"; });
        var child = new GameObject("child", host);
        child.transform.SetParent(victim.transform);
        var childProbe = child.AddComponent<Probe>(p => { p.journal = journal; p.label = "c"; });

        // This probe gets no journal, so its own hooks are absent from the expected list; its one
        // entry is written by the callback below.
        var killer = new GameObject("killer", host).AddComponent<Probe>(p => p.label = "k");
        // Asserting inside a hook works because HeadlessHost rethrows hook exceptions out of Tick;
        // on a plain GameHost a failed assertion would merely be logged.
        killer.onUpdate = p =>
        {
            if (p.Time.frameCount != 2) return;
            p.Destroy(victim);
            Assert.False(victim.IsAlive);
            Assert.False(child.IsAlive);
            Assert.False(childProbe.IsAlive); // a component of a child reads dead at once too
            journal.Add("destroy called");
        };
        host.Tick();
        // Clearing after frame 1 removes the creation, Start and first Update entries, so the list
        // holds frame 2 alone.
        journal.Clear();
        host.Tick();
        // killer was created last, so the victims' Update ran before the destroy call
        Assert.Equal(["v.FixedUpdate", "c.FixedUpdate", "v.Update", "c.Update", "destroy called",
            "v.OnDisable", "v.OnDestroy", "c.OnDisable", "c.OnDestroy"], journal);
        journal.Clear();
        host.Tick();
        Assert.Empty(journal);
        Assert.DoesNotContain(victim, host.Objects);
        Assert.DoesNotContain(child, host.Objects);
        Assert.Null(host.Find("child"));
    }

    [Fact]
    public void Start_is_deferred_while_inactive_and_components_of_dead_objects_get_no_hooks()
    {
        var host = new HeadlessHost().MadeCurrent();
        var journal = new List<string>();
        var go = new GameObject("sleeper", host);
        go.SetActive(false);
        // Awake does not depend on being active, whereas OnEnable and Start do; three frames pass
        // and the journal still holds Awake alone.
        go.AddComponent<Probe>(p => { p.journal = journal; p.label = "s"; });
        host.Tick(3);
        Assert.Equal(["s.Awake"], journal);

        go.SetActive(true);
        // Fixed steps that fell due in frames 2 and 3 are not made up for: the object gets the
        // single step of this fourth frame, after its postponed OnEnable and Start.
        host.Tick();
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.FixedUpdate", "s.Update"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_pause_reaches_active_components()
    {
        var host = new HeadlessHost().MadeCurrent();
        var journal = new List<string>();
        var parent = new GameObject("p", host);
        var child = new GameObject("c", host);
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>(p => { p.journal = journal; p.label = "c"; });
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        // Sent while the child is inactive through its parent, this pause is neither delivered nor
        // saved up for later, so the journal has Pause:False without a preceding Pause:True.
        host.SetApplicationPaused(true);
        parent.SetActive(true);
        host.SetApplicationPaused(false);
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Pause:False"], journal);
    }

    [Fact]
    public void Templates_are_built_after_placing_and_keep_their_name()
    {
        var host = new HeadlessHost().MadeCurrent();
        var parent = new GameObject("holder", host);
        parent.transform.position = new(1, 1, 0);
        System.Numerics.Vector3 seenAtBuild = default;
        var ball = new Template("Ball", go =>
        {
            // Recording the position within the build callback distinguishes placing before
            // building from placing after it; the latter would leave the default (0, 0, 0) here.
            seenAtBuild = go.transform.position;
            go.AddComponent<Probe>();
        });

        // The position given is a world one: under a parent at (1, 1, 0), the point (2, 3, 0)
        // becomes the local position (1, 2, 0).
        var made = host.Instantiate(ball, new(2, 3, 0), parent.transform);
        Assert.Equal("Ball", made.name);
        Assert.Equal(new(2, 3, 0), seenAtBuild);
        Assert.Equal(new(1, 2, 0), made.transform.localPosition);
        Assert.Same(made, parent.GetComponentInChildren<Probe>()!.gameObject);
    }

    [Fact]
    public void Hook_exceptions_are_logged_and_rethrown_only_when_asked()
    {
        var host = new GameHost().MadeCurrent();
        var go = new GameObject("bad", host);
        int before = 0, after = 0;
        new GameObject("before", host).AddComponent<Probe>(p => p.onUpdate = _ => before++);
        // Two throwers share one object so that the test also catches a host that skips an
        // object's remaining components after the first failure: 2 throwers over 2 frames give 4
        // reports.
        go.AddComponent<Probe>(p => p.onUpdate = _ => throw new InvalidOperationException("boom"));
        go.AddComponent<Probe>(p => p.onUpdate = _ => throw new InvalidOperationException("boom again"));
        new GameObject("after", host).AddComponent<Probe>(p => p.onUpdate = _ => after++);
        var seen = 0;
        host.UnhandledException += _ => seen++;
        using var log = Log.Capture();
        host.Step(0.016f);
        host.Step(0.016f);
        // each thrower reported once a frame, and the frame's other Updates all run
        Assert.Equal((4, 2, 2), (seen, before, after));
        Assert.True(log.Contains("Update of Probe on 'bad' failed: InvalidOperationException: boom", LogLevel.Error));

        var strict = new HeadlessHost().MadeCurrent();
        new GameObject("bad", strict).AddComponent<Probe>(p => p.onUpdate = _ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => strict.Tick());
    }
}
