namespace VornBlast.Engine.Tests;

/// <summary>A host slot answers for the calling thread's current host, and there is one only
/// where a host runs its own code or was made current on purpose.</summary>
public sealed class HostSlotTests
{
    sealed class Marker { public int n; }

    /// <summary>Reads the slot from inside its host's hooks.</summary>
    sealed class Reader : Component
    {
        public int awake = -1, updated = -1;
        public override void Awake() => awake = HostSlot<Marker>.Value?.n ?? 0;
        public override void Update() => updated = HostSlot<Marker>.Value?.n ?? 0;
    }

    [Fact]
    public void Each_host_keeps_its_own_value_and_creates_it_once()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        a.MakeCurrent();
        HostSlot<Marker>.Get(() => new Marker()).n = 1;
        b.MakeCurrent();
        Assert.Null(HostSlot<Marker>.Value);
        HostSlot<Marker>.Get(() => new Marker()).n = 2;
        // The factory throws, so this passes only if Get returns the Marker already stored for b;
        // its n goes from 2 to 3.
        HostSlot<Marker>.Get(() => throw new InvalidOperationException("created twice")).n++;

        a.MakeCurrent();
        Assert.Equal(1, HostSlot<Marker>.Value!.n);
        Assert.Equal(3, HostSlot<Marker>.Of(b)!.n);
    }

    [Fact]
    public void Without_a_current_host_every_use_of_a_slot_throws()
    {
        // a fresh thread: nothing made current there, and building a host changes nothing
        Exception?[] errors = new Exception?[4];
        GameHost? currentAfterBuilding = null;
        var t = new Thread(() =>
        {
            var built = new HeadlessHost();
            currentAfterBuilding = GameHost.Current;
            errors[0] = Record.Exception(() => HostSlot<Marker>.Value);
            errors[1] = Record.Exception(() => HostSlot<Marker>.Value = new Marker());
            errors[2] = Record.Exception(() => HostSlot<Marker>.Get(() => new Marker()));
            built.Step(0.016f);
            errors[3] = Record.Exception(() => HostSlot<Marker>.Value); // the frame is over: none again
        });
        t.Start();
        t.Join();

        Assert.Null(currentAfterBuilding);
        Assert.All(errors, e => Assert.IsType<InvalidOperationException>(e));
    }

    [Fact]
    public void A_hosts_frames_and_hooks_see_its_own_value_whichever_host_is_current()
    {
        var mine = new HeadlessHost().MadeCurrent();
        HostSlot<Marker>.Value = new Marker { n = 7 };
        var other = new HeadlessHost();
        using (other.Enter()) HostSlot<Marker>.Value = new Marker { n = 8 };
        Assert.Same(mine, GameHost.Current); // the scope put the thread's host back

        var reader = new GameObject("R", other).AddComponent<Reader>();
        other.Step(0.016f);

        Assert.Equal((8, 8), (reader.awake, reader.updated));
        Assert.Same(mine, GameHost.Current);
        Assert.Equal(7, HostSlot<Marker>.Value!.n);

        int seen = 0;
        var t = new Thread(() =>
        {
            other.Step(0.016f);
            seen = reader.updated;
        });
        reader.updated = -1;
        t.Start();
        t.Join();
        Assert.Equal(8, seen);
    }
}
