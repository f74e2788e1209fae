using System.Collections;

namespace VornBlast.Engine;

/// <summary>
/// The routines of one host, resumed in the routine phase in the order they were started.
/// A routine started during that phase first resumes in the next frame.
/// </summary>
public sealed class Routines
{
    readonly GameHost host;
    readonly List<Routine> running = [];

    internal Routines(GameHost host) => this.host = host;

    public int Count => running.Count;

    /// <summary>Starts <paramref name="body"/> owned by <paramref name="owner"/>: runs it to its first yield now.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(host, owner, body);
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"routine not started: '{owner.gameObject.name}' is inactive or destroyed");
            r.Stop();
            return r;
        }
        r.Advance();
        if (r.IsRunning) running.Add(r);
        return r;
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.Stop();
    }

    /// <summary>Stops the routines of every component of <paramref name="go"/> (it was deactivated or destroyed).</summary>
    public void StopOwnedBy(GameObject go)
    {
        foreach (var r in running)
            if (r.owner != null && r.owner.gameObject == go) r.Stop();
    }

    internal void Clear() => running.Clear();

    internal void Run()
    {
        int n = running.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.owner is { IsAlive: false }) r.Stop();
            if (r.IsRunning && r.ShouldResume()) r.Advance();
            if (!r.IsRunning) anyDone = true;
        }
        if (!anyDone) return;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
            if (running[i].IsRunning) running[w++] = running[i];
        running.RemoveRange(w, running.Count - w);
    }
}
