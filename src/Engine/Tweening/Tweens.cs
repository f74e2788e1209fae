/*
 * Keeps a host's tweens and steps them once per Run. Add appends those whose owner is alive, while
 * cancelling or finishing only sets done. Run removes the marked entries after its loop, so
 * callbacks can add or cancel tweens without disturbing the iteration.
 */
namespace VornBlast.Engine;

/// <summary>The tweens of one host, stepped in the tween phase in the order they were made.</summary>
public sealed class Tweens
{
    readonly GameHost host;
    readonly List<Tween> active = [];

    internal Tweens(GameHost host) => this.host = host;

    public int Count => active.Count;

    internal Tween Add(Tween t)
    {
        if (!t.owner.IsAlive) t.done = true;
        else active.Add(t);
        return t;
    }

    public void CancelAll(GameObject go)
    {
        foreach (var t in active)
            if (t.owner == go) t.done = true;
    }

    public bool IsTweening(GameObject go)
    {
        foreach (var t in active)
            if (t.owner == go && t.IsActive) return true;
        return false;
    }

    internal void Clear() => active.Clear();

    internal void Run()
    {
        int frame = host.Time.frameCount;
        // Tweens added by callbacks lie beyond n and wait for a later Run.
        int n = active.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (!t.owner.IsAlive) t.done = true;
            if (!t.done && t.createdFrame < frame)
            {
                // A throwing tween is reported and dropped, and the rest still step.
                try { t.Step(); }
                catch (Exception e)
                {
                    t.done = true;
                    host.ReportException(e, $"Tween on '{t.owner.name}'");
                }
            }
            if (t.done) anyDone = true;
        }
        if (!anyDone) return;
        // Packs survivors to the front in order: A, B (done), C becomes A, C with w=2. It covers
        // the whole list, so entries added during the loop are kept.
        int w = 0;
        for (int i = 0; i < active.Count; i++)
            if (!active[i].done) active[w++] = active[i];
        active.RemoveRange(w, active.Count - w);
    }
}
