/*
 * Runs an iterator body as a coroutine, keeping nested enumerators on a stack whose top is the one
 * being stepped. ShouldResume tells whether the recorded wait is over; Advance then steps the top
 * until it yields something to wait for, which SetWait records. An exception at any depth ends the
 * whole routine and is reported to the host, not passed to the parent enumerator.
 */
using System.Collections;

namespace VornBlast.Engine;

/// <summary>A resumable routine run by its owner component; stops with the owner.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    internal readonly Component? owner;
    readonly GameHost host;
    int yieldFrame;
    WaitKind wait;
    double waitUntil;
    WaitCondition? condition;
    Routine? awaited;

    enum WaitKind { Frame, GameTime, Realtime, Condition, Routine }

    internal Routine(GameHost host, Component? owner, IEnumerator body)
    {
        this.host = host;
        this.owner = owner;
        stack.Push(body);
    }

    /// <summary>True until the body ends, throws, is stopped or its owner goes away.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// A routine awaiting this one resumes after a stop too, since it tests only IsRunning.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }

    internal bool ShouldResume()
    {
        // Allows at most one resume per frame, so even a zero-second wait lasts until the next
        // frame.
        if (host.Time.frameCount <= yieldFrame) return false;
        return wait switch
        {
            WaitKind.Frame => true,
            WaitKind.GameTime => host.Time.timeAsDouble + 1e-5 >= waitUntil,
            WaitKind.Realtime => host.Time.unscaledTimeAsDouble + 1e-5 >= waitUntil,
            WaitKind.Condition => condition!.condition() == condition.resumeWhen,
            WaitKind.Routine => !awaited!.IsRunning,
            _ => true,
        };
    }

    /// <summary>Runs the body until its next yield that waits; nested enumerators start at once.</summary>
    internal void Advance()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                host.ReportException(e, "Routine", owner);
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (!IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                stack.Pop();
                continue; // the parent resumes in the same frame
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            SetWait(top.Current);
            return;
        }
        IsRunning = false;
    }

    void SetWait(object? yielded)
    {
        yieldFrame = host.Time.frameCount;
        condition = null;
        awaited = null;
        switch (yielded)
        {
            case WaitSeconds s:
                wait = s.realtime ? WaitKind.Realtime : WaitKind.GameTime;
                // The deadline is fixed at the yield: 0.5 seconds yielded at time 2.0 ends at 2.5.
                // Negative seconds count as zero.
                waitUntil = (s.realtime ? host.Time.unscaledTimeAsDouble : host.Time.timeAsDouble) + Math.Max(0, s.seconds);
                break;
            case WaitCondition c:
                wait = WaitKind.Condition;
                condition = c;
                break;
            case Routine r:
                wait = WaitKind.Routine;
                awaited = r;
                break;
            // Null and unrecognised values wait one frame.
            default:
                wait = WaitKind.Frame;
                break;
        }
    }
}
