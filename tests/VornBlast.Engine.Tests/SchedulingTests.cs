/*
 * Covers the two ways of deferring work on a host: timers, which call an action once after a
 * delay, and routines, which are enumerators resumed frame by frame until they finish. Both are
 * tied to an owner and end with it, and the tests check that the host's counts drop to zero
 * afterwards. xUnit builds a new instance per test case, so the shared host field starts at frame
 * 0 each time. Tests state times as frame numbers, with a Tick worth 1/60 s.
 */
using System.Collections;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class SchedulingTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    [Fact]
    public void Timer_with_zero_delay_runs_next_frame_and_delays_count_game_time()
    {
        var owner = new GameObject("o", host);
        var ran = new List<string>();
        // Moves the host to frame 1, so the one-second timer falls due 60 frames later, in frame
        // 61.
        host.Tick();
        host.Timers.Schedule(owner, 0, () => ran.Add("zero"));
        host.Timers.Schedule(owner, 1f, () => ran.Add($"one@{host.Time.frameCount}"));
        // Even a zero delay must not run the action inside Schedule itself.
        Assert.Empty(ran);
        host.Tick();
        Assert.Equal(["zero"], ran);
        host.Tick(59); // 60 frames of 1/60 s after scheduling reach 1 s exactly
        Assert.Equal(["zero", "one@61"], ran);
    }

    [Fact]
    public void Zero_delay_scheduled_inside_a_frame_waits_for_the_next_one()
    {
        var ran = new List<int>();
        var p = new GameObject("p", host).AddComponent<Probe>();
        p.onUpdate = self =>
        {
            // Scheduled in frame 2, the outer action runs in frame 3 and the inner one in frame 4.
            // Were a zero-delay timer added during the timer phase run in that same phase, an
            // action that reschedules itself would never let the frame end.
            if (self.Time.frameCount == 2) self.Timer.Schedule(self, 0, () =>
            {
                ran.Add(host.Time.frameCount);
                self.Timer.Schedule(self, 0, () => ran.Add(host.Time.frameCount)); // from the timer phase
            });
        };
        host.Tick(2);
        Assert.Empty(ran);
        host.Tick(2);
        Assert.Equal([3, 4], ran);
    }

    [Fact]
    public void Timers_are_dropped_with_their_owner_or_when_cancelled()
    {
        var go = new GameObject("o", host);
        var comp = go.AddComponent<Probe>();
        var other = new GameObject("x", host);
        var ran = new List<string>();
        // Ownership is per component as well as per object: destroying comp drops this timer,
        // while the one owned by its still living GameObject fires.
        host.Timers.Schedule(comp, 0.1f, () => ran.Add("component"));
        host.Timers.Schedule(go, 0.1f, () => ran.Add("object"));
        host.Timers.Schedule(other, 0.1f, () => ran.Add("cancelled")).Cancel();
        host.Timers.Schedule(other, 0.2f, () => ran.Add("destroyed later"));
        host.Destroy(comp);
        // One frame passes first, so the 0.2 s timer is already counting when its owner is
        // destroyed.
        host.Tick();
        host.Destroy(other);
        host.RunFor(0.5f);
        Assert.Equal(["object"], ran);
        Assert.Equal(0, host.Timers.Count);
    }

    [Fact]
    public void Realtime_timers_run_while_paused_and_delayed_destroy_waits()
    {
        var go = new GameObject("o", host);
        var ran = new List<string>();
        host.Time.timeScale = 0;
        host.Timers.ScheduleRealtime(go, 0.1f, () => ran.Add("realtime"));
        host.Timers.Schedule(go, 0.1f, () => ran.Add("scaled"));
        // The delayed destroy counts scaled time like Schedule does, so half a second at timeScale
        // 0 brings it no closer.
        host.Destroy(go, 0.3f);
        host.RunFor(0.5f);
        Assert.Equal(["realtime"], ran);
        Assert.True(go.IsAlive);

        host.Time.timeScale = 1;
        // Game time now reaches 0.2 s: past the 0.1 s timer, short of the 0.3 s destroy. The next
        // 0.2 s takes it to 0.4 s.
        host.RunFor(0.2f);
        Assert.Equal(["realtime", "scaled"], ran);
        Assert.True(go.IsAlive);
        host.RunFor(0.2f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Timer_owner_must_be_an_engine_object()
    {
        Assert.Throws<ArgumentException>(() => host.Timers.Schedule("nope", 1, () => { }));
    }

    // ---- routines -------------------------------------------------------------------

    sealed class Runner : Component { }

    /// <summary>
    /// Each entry carries its frame number, which makes the cost of every kind of yield visible:
    /// null takes one frame, a wait its duration, and a nested enumerator only what it yields
    /// itself.
    /// </summary>
    static IEnumerator Steps(List<string> log, HeadlessHost h)
    {
        log.Add($"start@{h.Time.frameCount}");
        yield return null;
        log.Add($"frame@{h.Time.frameCount}");
        yield return Wait.Seconds(0.5f);
        log.Add($"seconds@{h.Time.frameCount}");
        yield return Inner(log, h);
        log.Add($"after inner@{h.Time.frameCount}");
    }

    static IEnumerator Inner(List<string> log, HeadlessHost h)
    {
        log.Add($"inner@{h.Time.frameCount}");
        yield return null;
        log.Add($"inner end@{h.Time.frameCount}");
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_then_waits_and_nests()
    {
        var runner = new GameObject("r", host).AddComponent<Runner>();
        var log = new List<string>();
        host.Tick(); // frame 1
        var routine = runner.StartRoutine(Steps(log, host));
        Assert.Equal(["start@1"], log);
        host.RunFor(1);
        // Half a second is 30 frames, hence 2 + 30 = 32. The nested enumerator starts in the frame
        // that yields it, and its end resumes the outer one in that same frame, 33.
        Assert.Equal(["start@1", "frame@2", "seconds@32", "inner@32", "inner end@33", "after inner@33"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_wait_on_conditions_and_other_routines()
    {
        var runner = new GameObject("r", host).AddComponent<Runner>();
        var gate = false;
        var log = new List<string>();
        IEnumerator Waiter()
        {
            yield return Wait.Until(() => gate);
            log.Add("gate open");
            yield return Wait.While(() => gate);
            log.Add("gate closed");
        }
        IEnumerator Outer()
        {
            yield return runner.StartRoutine(Waiter());
            log.Add("outer done");
        }
        // Both routines run to their first yield here: Outer starts Waiter, which stops at the
        // closed gate.
        runner.StartRoutine(Outer());
        host.Tick(5);
        Assert.Empty(log);
        gate = true;
        // The gate has to stay open for a whole frame, because the condition is polled as frames
        // run; closing it before this Tick would leave Waiter stuck at Until.
        host.Tick();
        gate = false;
        // Three frames leave room for Waiter to end and Outer to notice, so the order is checked
        // but not the exact frame.
        host.Tick(3);
        Assert.Equal(["gate open", "gate closed", "outer done"], log);
    }

    [Fact]
    public void Routines_stop_with_the_owner_on_destroy_deactivation_or_request()
    {
        var log = new List<string>();
        IEnumerator Forever(string name)
        {
            while (true)
            {
                log.Add(name);
                yield return null;
            }
        }
        var a = new GameObject("a", host).AddComponent<Runner>();
        var b = new GameObject("b", host).AddComponent<Runner>();
        var c = new GameObject("c", host).AddComponent<Runner>();
        a.StartRoutine(Forever("a"));
        b.StartRoutine(Forever("b"));
        var rc = c.StartRoutine(Forever("c"));
        // StartRoutine ran each body once already; without this the log could not be empty at the
        // end.
        log.Clear();
        host.Destroy(a.gameObject);
        b.gameObject.SetActive(false);
        c.StopRoutine(rc);
        host.Tick(3);
        Assert.Empty(log);
        Assert.Equal(0, host.Routines.Count);

        using var capture = Log.Capture();
        // Starting on an inactive owner does not throw: the caller gets a handle that is not
        // running, plus a warning in the log.
        var none = b.StartRoutine(Forever("b"));
        Assert.False(none.IsRunning);
        Assert.True(capture.Contains("inactive", LogLevel.Warn));
    }

    [Fact]
    public void Throwing_routine_is_reported_and_ends()
    {
        // A plain GameHost is used because it logs what HeadlessHost would rethrow from the step.
        var soft = new GameHost().MadeCurrent();
        var runner = new GameObject("r", soft).AddComponent<Runner>();
        IEnumerator Bad()
        {
            // Yielding first moves the throw out of StartRoutine and into the next step, where the
            // host resumes the routine.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        using var capture = Log.Capture();
        var r = runner.StartRoutine(Bad());
        soft.Step(0.02f);
        Assert.False(r.IsRunning);
        Assert.True(capture.Contains("bad routine", LogLevel.Error));
    }
}
