using System.Collections.Concurrent;

namespace VornBlast.Engine;

/// <summary>
/// The only door from other threads (HTTP answers, SDK events) into the game.
/// <see cref="Post"/> is safe from any thread; the host runs the queued actions at the
/// start of its next frame, on its own thread, in the order they were posted.
/// </summary>
public sealed class MainThread
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly ManualResetEventSlim posted = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        posted.Set();
    }

    public int Pending => queue.Count;

    /// <summary>Waits up to <paramref name="timeout"/> for an action to be posted (true) or for
    /// nothing (false): a headless host waiting on other threads sleeps until they answer.</summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        bool arrived = queue.Count > 0 || posted.Wait(timeout);
        posted.Reset();
        return arrived || queue.Count > 0;
    }

    /// <summary>Runs what was queued before the call; actions posted meanwhile wait a frame.</summary>
    internal void Drain(GameHost host)
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { host.ReportException(e, "MainThread action"); }
        }
    }
}
