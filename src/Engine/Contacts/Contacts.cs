namespace VornBlast.Engine;

/// <summary>
/// Trigger contacts of one host. After the Update phase: bounds of every live volume,
/// a sort-and-sweep broad phase on x (the list stays nearly sorted between frames, so the
/// insertion sort is close to linear), the exact test, then a comparison with last frame's
/// pairs. Begins and ends are queued and delivered only after detection, so handlers may
/// destroy, move, enable or disable objects. Volumes on the same object never pair.
/// </summary>
public sealed class Contacts
{
    readonly GameHost host;
    readonly List<Collider> colliders = new(64);
    HashSet<ulong> current = new(256), previous = new(256);
    List<Pair> currentPairs = new(256), previousPairs = new(256);
    readonly List<Report> reports = new(64);
    int nextId;

    readonly record struct Pair(Collider a, Collider b, ulong key);
    readonly record struct Report(Collider a, Collider b, bool enter);

    internal Contacts(GameHost host) => this.host = host;

    /// <summary>Number of overlapping pairs found in the last contact pass.</summary>
    public int PairCount => currentPairs.Count;

    /// <summary>Appends the pairs found in the last contact pass (for tests and debugging).</summary>
    public void CopyPairs(List<(Collider a, Collider b)> into)
    {
        foreach (var p in currentPairs) into.Add((p.a, p.b));
    }

    internal void Add(Collider c)
    {
        if (c.registered) return;
        if (c.id == 0) c.id = ++nextId;
        c.registered = true;
        if (c.inList) return; // disabled and enabled again before the next pass
        c.inList = true;
        colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        c.registered = false; // leaves the list at the next pass, never mid-delivery
    }

    static bool Live(Collider c) => c.registered && c.IsAlive;

    internal void Step()
    {
        Prune();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.shape = c.Shape();
            c.bounds = c.shape.Bounds();
        }
        SortByMinX();

        (current, previous) = (previous, current);
        (currentPairs, previousPairs) = (previousPairs, currentPairs);
        current.Clear();
        currentPairs.Clear();

        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (b.bounds.minX > a.bounds.maxX) break;
                if (b.bounds.minY > a.bounds.maxY || b.bounds.maxY < a.bounds.minY) continue;
                if (a.gameObject == b.gameObject || !Overlap.Test(a.shape, b.shape)) continue;
                ulong key = a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;
                current.Add(key);
                currentPairs.Add(new Pair(a, b, key));
                if (!previous.Contains(key)) reports.Add(new Report(a, b, true));
            }
        }
        foreach (var p in previousPairs)
            if (!current.Contains(p.key) && Live(p.a) && Live(p.b))
                reports.Add(new Report(p.a, p.b, false));

        Deliver();
    }

    // drops disabled volumes and those destroyed this frame (still registered until the frame ends)
    void Prune()
    {
        int w = 0;
        for (int r = 0; r < colliders.Count; r++)
            if (Live(colliders[r])) colliders[w++] = colliders[r];
            else colliders[r].inList = false;
        colliders.RemoveRange(w, colliders.Count - w);
    }

    void SortByMinX()
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            var c = colliders[i];
            float key = c.bounds.minX;
            int j = i - 1;
            while (j >= 0 && colliders[j].bounds.minX > key)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = c;
        }
    }

    void Deliver()
    {
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            Send(r.a.gameObject, r.b, r.enter);
            Send(r.b.gameObject, r.a, r.enter);
        }
        reports.Clear();
    }

    void Send(GameObject receiver, Collider other, bool enter)
    {
        if (!receiver.IsAlive) return;
        var comps = receiver.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.effective || !c.IsAlive) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { host.ReportException(e, enter ? "OnTriggerEnter" : "OnTriggerExit", c); }
        }
    }
}
