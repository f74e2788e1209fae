using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

/// <summary>The host only calls the per-frame hooks a component's type overrides: the calls it
/// skips must be exactly those that would have done nothing, and the order of the rest is kept.</summary>
public class HookDispatchTests
{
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
        public new void Update() => journal.Add("hidden method called");
    }

    class Silent : Component { }

    [Fact]
    public void Overridden_hooks_run_in_creation_order_whatever_the_type()
    {
        lock (journal)
        {
            journal.Clear();
            var host = new HeadlessHost();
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
            host.Tick();
            host.Tick();
            Assert.Equal(["f1.FixedUpdate", "u1.Update", "hid.Update", "u2.Update", "f1.FixedUpdate", "u1.Update", "hid.Update", "u2.Update"], journal);
        }
    }
}
