/*
 * Pins down the order of work inside one frame, how time is scaled and cut into fixed steps, and
 * how hosts on separate threads stay apart. The order test has each kind of work append a word to
 * one shared list and compares the whole list after a single tick. Other tests step a host by
 * chosen amounts and read its clock and counters.
 */
using System.Collections;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class FrameOrderTests
{
    sealed class Stage : Component
    {
        public List<string> journal = [];
        public override void Update() => journal.Add("Update");
        public override void OnTriggerEnter(Collider other) => journal.Add("contact");
    }

    [Fact]
    public void One_frame_runs_mainthread_then_update_then_contacts_then_timers_routines_tweens()
    {
        var host = new HeadlessHost().MadeCurrent();
        var a = new GameObject("a", host);
        var stage = a.AddComponent<Stage>();
        a.AddComponent<CircleTrigger>();
        var b = new GameObject("b", host);
        b.AddComponent<CircleTrigger>();
        b.transform.position = new(5, 0, 0);
        host.Tick(); // Start ran; nothing overlaps yet
        var j = stage.journal;
        j.Clear();

        b.transform.position = new(0.2f, 0, 0);
        // A delay of 0 makes the timer due in the very next tick, the one being examined.
        host.Timers.Schedule(a, 0, () => j.Add("timer"));
        stage.StartRoutine(Routine(j));
        j.Clear(); // drop the routine's synchronous first part
        // Created after the clear, so a callback made at creation would show up as an extra entry.
        // Ten seconds keeps it running through the tick.
        Tween.Value(a, 0, 1, 10, _ => j.Add("tween"));
        var worker = new Thread(() => host.MainThread.Post(() => j.Add("main thread")));
        worker.Start();
        // Joining guarantees that the action is queued before the tick begins; otherwise it could
        // slip into a later frame.
        worker.Join();

        host.Tick();
        Assert.Equal(["main thread", "Update", "contact", "timer", "routine", "tween"], j);
    }

    static IEnumerator Routine(List<string> j)
    {
        j.Add("routine start");
        yield return null;
        j.Add("routine");
    }

    [Fact]
    public void Actions_posted_while_draining_wait_for_the_next_frame()
    {
        var host = new HeadlessHost().MadeCurrent();
        var ran = new List<int>();
        host.MainThread.Post(() => { ran.Add(1); host.MainThread.Post(() => ran.Add(2)); });
        host.Tick();
        Assert.Equal([1], ran);
        host.Tick();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Time_is_scaled_clamped_and_fixed_steps_follow_scaled_time()
    {
        var host = new GameHost().MadeCurrent();
        var counter = new GameObject("c", host).AddComponent<FixedCounter>();
        // The clamped 0.1 s holds five fixed steps of 0.02 s, which is what the counter must show.
        host.Step(0.5f); // a stall: counts as 0.1 s
        Assert.Equal(0.1f, host.Time.deltaTime, 5);
        Assert.Equal(0.1f, host.Time.unscaledTime, 5);
        Assert.Equal(5, counter.steps);

        // With scale 0 only unscaled time moves on, from 0.1 to 0.15, and no fixed step becomes
        // due.
        host.Time.timeScale = 0;
        host.Step(0.05f);
        Assert.Equal(0f, host.Time.deltaTime);
        Assert.Equal(0.15f, host.Time.unscaledTime, 5);
        Assert.Equal(5, counter.steps);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.timeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Step(float.NaN));
    }

    sealed class FixedCounter : Component
    {
        public int steps;
        public override void FixedUpdate()
        {
            // Inside FixedUpdate the clock reads the fixed step, not the 0.1 s of the frame around
            // it.
            Assert.Equal(0.02f, Time.deltaTime);
            steps++;
        }
    }

    [Fact]
    public void Two_hosts_on_two_threads_keep_their_own_state()
    {
        static (int frames, float value, string? current) Run(ulong seed)
        {
            // Made current inside the thread that uses it, because the current host belongs to a
            // thread.
            var host = new HeadlessHost(seed: seed).MadeCurrent();
            var go = new GameObject("g"); // goes to this thread's current host
            float value = 0;
            Tween.Value(go, 0, 10, 1, v => value = v);
            host.RunFor(2);
            return (host.Time.frameCount, value + host.Rng.Value, GameHost.Current == host ? "own" : null);
        }
        (int, float, string?) r1 = default, r2 = default;
        var t1 = new Thread(() => r1 = Run(1));
        var t2 = new Thread(() => r2 = Run(2));
        t1.Start(); t2.Start(); t1.Join(); t2.Join();
        Assert.Equal(120, r1.Item1);
        Assert.Equal(120, r2.Item1);
        Assert.Equal("own", r1.Item3);
        Assert.NotEqual(r1.Item2, r2.Item2); // different seeds, same tween end
        // The tween has ended at exactly 10 after 1 of the 2 seconds, and the random value adds
        // between 0 and 1.
        Assert.InRange(r1.Item2, 10, 11);
    }
}
