/*
 * Checks that HostSlot keeps one value per host and finds it through the host that is current on
 * the calling thread. The first test switches between two hosts on one thread, the second steps a
 * host on a thread of its own.
 */
namespace VornBlast.Engine.Tests;

/// <summary>A host slot answers for the calling thread's current host.</summary>
public sealed class HostSlotTests
{
    sealed class Marker { public int n; }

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
    public void A_host_stepped_on_another_thread_sees_its_own_value()
    {
        var mine = new HeadlessHost();
        // There is no MakeCurrent here: a newly built host is already current on the thread that
        // built it.
        HostSlot<Marker>.Value = new Marker { n = 7 };
        var other = new HeadlessHost();
        HostSlot<Marker>.Value = new Marker { n = 8 };
        int seen = 0;
        bool hostless = false;
        var t = new Thread(() =>
        {
            hostless = GameHost.Current == null && HostSlot<Marker>.Value == null;
            other.Step(0.016f); // a host stepped on a thread is current there from then on
            seen = HostSlot<Marker>.Value?.n ?? -1;
        });
        t.Start();
        t.Join();
        Assert.True(hostless);
        Assert.Equal(8, seen);
        // Building other left it current on this thread, so mine must be made current again before
        // its 7 can be read.
        mine.MakeCurrent();
        Assert.Equal(7, HostSlot<Marker>.Value!.n);
    }
}
