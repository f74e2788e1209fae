/*
 * Checks which per-frame hooks the host calls, in what order, and when it may leave one out. Small
 * components write to one journal, and each test compares that journal with the expected calls or
 * with what the engine predicted. The first test covers overriding and removal, the second asks
 * UpdatesAfter in the middle of a frame, and the third marks an Update idle and then changes the
 * scene. A first tick lets components start, and the journal is cleared before the tick under
 * test.
 */
using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

/// <summary>The host only calls the per-frame hooks a component's type overrides: the calls it
/// skips must be exactly those that would have done nothing, and the order of the rest is kept.</summary>
public class HookDispatchTests
{
    /// <summary>
    /// Static, so the nested components can write to it without being handed a list. Tests hold its
    /// lock for their whole run and clear it first, since entries would otherwise mix between them.
    /// </summary>
    static readonly List<string> journal = [];

    class UpdatesOnly : Component
    {
        public string label = "";
        public override void Update() => journal.Add($"{label}.Update");
    }

    class FixedOnly : Component
    {
        public string label = "";
        public override void FixedUpdate() => journal.Add($"{label}.FixedUpdate");
    }

    // overrides through its base class only
    class Inherited : UpdatesOnly { }

    // hides Update with `new`: like any virtual call, the engine reaches the base override
    class Hiding : UpdatesOnly
    {
        /// <summary>
        /// Reaching this method would add an entry that the exact list comparison does not allow.
        /// </summary>
        public new void Update() => journal.Add("hidden method called");
    }

    class Silent : Component { }

    [Fact]
    public void Overridden_hooks_run_in_creation_order_whatever_the_type()
    {
        lock (journal)
        {
            journal.Clear();
            var host = new HeadlessHost().MadeCurrent();
            var go = new GameObject("a", host);
            go.AddComponent<UpdatesOnly>(c => c.label = "u1");
            go.AddComponent<Silent>();
            new GameObject("b", host).AddComponent<FixedOnly>(c => c.label = "f1");
            go.AddComponent<Inherited>(c => c.label = "inh");
            go.AddComponent<Hiding>(c => c.label = "hid");
            var late = new GameObject("c", host).AddComponent<FixedOnly>(c => c.label = "f2");
            go.AddComponent<UpdatesOnly>(c => c.label = "u2");

            host.Tick(); // starts, no fixed step owed yet
            journal.Clear();
            host.Tick();
            Assert.Equal(["f1.FixedUpdate", "f2.FixedUpdate", "u1.Update", "inh.Update", "hid.Update", "u2.Update"], journal);

            // disabled, destroyed and removed components leave both lists
            journal.Clear();
            late.enabled = false;
            host.Destroy(go.GetComponent<Inherited>());
            // Each of these two ticks owes one fixed step. At 1/60 s per tick and 0.02 s per step,
            // the first two ticks left 0.0133 s over; the third makes 0.03 and the fourth, from
            // 0.01 left, 0.0267.
            host.Tick();
            host.Tick();
            Assert.Equal(["f1.FixedUpdate", "u1.Update", "hid.Update", "u2.Update", "f1.FixedUpdate", "u1.Update", "hid.Update", "u2.Update"], journal);
        }
    }

    /// <summary>
    /// Runs a test's action in the middle of the update pass. Its own entry is written first, so
    /// its place in the journal separates Updates already done from those still to come.
    /// </summary>
    class Asker : Component
    {
        public Action? onUpdate;
        public override void Update()
        {
            journal.Add("asker.Update");
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void A_component_is_told_exactly_whose_Update_is_still_to_come_in_the_frame()
    {
        lock (journal)
        {
            journal.Clear();
            var host = new HeadlessHost().MadeCurrent();
            UpdatesOnly Make(string label) => new GameObject(label, host).AddComponent<UpdatesOnly>(c => c.label = label);
            // Created before the asker, so its Update has already run when the question is put.
            var candidates = new Dictionary<string, Component> { ["earlier"] = Make("earlier") };
            var asker = new GameObject("asker", host).AddComponent<Asker>();
            foreach (var label in new[] { "later", "disabled", "inactive", "destroyed" }) candidates[label] = Make(label);
            candidates["no Update"] = new GameObject("silent", host).AddComponent<Silent>();
            host.Tick(); // starts
            ((UpdatesOnly)candidates["disabled"]).enabled = false;
            candidates["inactive"].gameObject.SetActive(false);

            var said = new Dictionary<string, bool>();
            asker.onUpdate = () =>
            {
                // Destroying and adding happen before the questions, in the same Update. The
                // answers must therefore already count the destroyed component out, and the new
                // one too, as it does not update until a later frame.
                host.Destroy(candidates["destroyed"]);
                candidates["added in this frame"] = Make("added in this frame");
                foreach (var (label, c) in candidates) said[label] = c.UpdatesAfter(asker);
            };
            journal.Clear();
            host.Tick();

            // each answer is what the frame then did
            int asked = journal.IndexOf("asker.Update");
            // The comparison > binds tighter than ==, so this reads: the answer equals "its entry
            // comes after the asker's". A component that did not run gives IndexOf -1, which is
            // never after, so the expected answer is false.
            foreach (var (label, _) in candidates)
                Assert.True(said[label] == journal.IndexOf($"{label}.Update") > asked, $"{label}: told {said[label]}, journal {string.Join(", ", journal)}");
            // Keeps the loop above from passing on false answers alone: exactly one candidate must
            // have been told true.
            Assert.Equal(["later"], said.Where(p => p.Value).Select(p => p.Key));
        }
    }

    // Marks the watched component's Update idle for this frame, then does `between` to the scene.
    class Marker : Component
    {
        public Component? watched;
        public Action? between;
        /// <summary>
        /// No frame has the number -1, so nothing is marked until a test sets a real one.
        /// </summary>
        public int markFrame = -1;
        /// <summary>
        /// The marker is created before the idler, so this runs earlier in the same frame: first
        /// the mark, then the change that may cancel it, and only then the idler's turn.
        /// </summary>
        public override void Update()
        {
            if (watched is Idler idler && Time.frameCount == markFrame) idler.MarkIdle(markFrame);
            between?.Invoke();
        }
    }

    class Idler : UpdatesOnly
    {
        /// <summary>
        /// Gives Marker and the test a public way to the base class's idle and wake calls.
        /// </summary>
        public void MarkIdle(int frame) => UpdateIdleWhileStill(frame);
        public void Wake() => WakeUpdate();
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("moved", true)]
    [InlineData("set to the same place", true)]
    [InlineData("turned", true)]
    [InlineData("scaled", true)]
    [InlineData("given another parent", true)]
    [InlineData("taken to the root", true)]
    [InlineData("parent moved", true)]
    [InlineData("parent turned", true)]
    [InlineData("parent scaled", true)]
    [InlineData("parent put under another", true)]
    [InlineData("woken", true)]
    [InlineData("marked for another frame", true)]
    [InlineData("two levels below the root", true)]
    [InlineData("another object moved", false)]
    public void An_Update_marked_idle_is_left_out_only_while_its_object_stays_where_it_was(string between, bool called)
    {
        lock (journal)
        {
            journal.Clear();
            var host = new HeadlessHost().MadeCurrent();
            var parent = new GameObject("parent", host);
            var other = new GameObject("other", host);
            var marker = new GameObject("marker", host).AddComponent<Marker>();
            var go = new GameObject("idler", host);
            // Usually the idler sits directly under parent. In the two-level case it hangs under
            // other, which hangs under parent; there the Update must run although nothing moves.
            go.transform.SetParent(between == "two levels below the root" ? other.transform : parent.transform, false);
            if (between == "two levels below the root") other.transform.SetParent(parent.transform, false);
            var idler = go.AddComponent<Idler>(c => c.label = "idler");
            marker.watched = idler;
            host.Tick(); // starts
            var t = go.transform;
            marker.between = between switch
            {
                "moved" => () => t.position += new Vector3(0.5f, 0, 0),
                "set to the same place" => () => t.localPosition = t.localPosition,
                "turned" => () => t.localRotationZ = 10,
                "scaled" => () => t.localScale = new Vector3(2, 2, 1),
                "given another parent" => () => t.SetParent(other.transform, false),
                "taken to the root" => () => t.SetParent(null, false),
                "parent moved" => () => parent.transform.position += new Vector3(0, 1, 0),
                "parent turned" => () => parent.transform.localRotationZ = 5,
                "parent scaled" => () => parent.transform.localScale = new Vector3(1, 3, 1),
                "parent put under another" => () => parent.transform.SetParent(other.transform, false),
                "woken" => idler.Wake,
                "another object moved" => () => other.transform.position += Vector3.One,
                _ => null,
            };
            // The coming tick raises the frame count by one, and Marker compares against that new
            // number.
            marker.markFrame = host.Time.frameCount + 1;
            // Runs just after the regular mark and replaces it with one for the frame before,
            // which must not hold back this frame's Update.
            if (between == "marked for another frame") marker.between = () => idler.MarkIdle(host.Time.frameCount - 1);
            journal.Clear();
            host.Tick();
            Assert.Equal(called, journal.Contains("idler.Update"));
            journal.Clear();
            marker.between = null;
            // Stops Marker from marking again, so the last tick shows whether the old mark has
            // lapsed by itself.
            marker.markFrame = -1;
            host.Tick(); // a mark holds for its frame only
            Assert.Equal(["idler.Update"], journal);
        }
    }
}
