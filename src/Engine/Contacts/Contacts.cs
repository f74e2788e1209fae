using System.Runtime.InteropServices;

namespace VornBlast.Engine;

/// <summary>
/// Trigger contacts of one host. After the Update phase: bounds of every live volume, the list
/// sorted by left edge (it stays nearly sorted between frames), a uniform-grid broad phase, the
/// exact test, then a comparison with last frame's pairs. Begins and ends are queued and
/// delivered only after detection, so handlers may destroy, move, enable or disable objects.
/// Volumes on the same object never pair. Working storage is sized from the number of volumes
/// in existence, so switching many of them on at once (every chain ball while a shot flies)
/// neither allocates nor grows anything.
/// </summary>
public sealed class Contacts
{
    /// <summary>Room reserved per existing volume: pairs it may be part of.</summary>
    const int PAIRS_PER_VOLUME = 4;
    /// <summary>Volumes enabled since the last pass beyond this many are sorted in one go.</summary>
    const int FEW_NEW = 16;

    readonly GameHost host;
    readonly List<Collider> colliders = new(64);
    PairSet current = new(256), previous = new(256);
    List<Pair> currentPairs = new(256), previousPairs = new(256);
    readonly List<Report> reports = new(64);
    readonly GridBroadPhase broad = new(256);
    int nextId, existing, reserved = 64, sortedCount, pass;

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

    // A volume came into existence (at creation, an allocating moment anyway): make room for it.
    internal void Attached()
    {
        if (++existing <= reserved) return;
        reserved = Math.Max(existing, reserved * 2);
        int pairs = reserved * PAIRS_PER_VOLUME;
        if (colliders.Capacity < reserved) colliders.Capacity = reserved;
        if (mergeHead.Capacity < reserved) mergeHead.Capacity = reserved;
        Grow(currentPairs, pairs);
        Grow(previousPairs, pairs);
        Grow(reports, pairs);
        current.Reserve(pairs);
        previous.Reserve(pairs);
        broad.Reserve(reserved, pairs);
    }

    internal void Detached() => existing--;

    static void Grow<T>(List<T> list, int capacity)
    {
        if (list.Capacity < capacity) list.Capacity = capacity;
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
        pass++;
        bool anyWoke = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool seenLast = c.lastPass == pass - 1;
            c.previousShape = c.shape;
            c.quietBefore = seenLast && c.quietNow;
            c.quietNow = c.quietGroup != 0 && c.quietWhen != null && c.quietWhen();
            if (c.quietBefore && !c.quietNow) anyWoke = true;
            c.lastPass = pass;
            c.shape = c.Shape();
            c.bounds = c.shape.Bounds();
        }
        SortByMinX();

        (current, previous) = (previous, current);
        (currentPairs, previousPairs) = (previousPairs, currentPairs);
        current.Clear();
        currentPairs.Clear();
        if (anyWoke) KeepQuietContacts();

        broad.Find(colliders);
        var found = broad.Candidates;
        for (int k = 0; k < found.Count; k++)
        {
            var (i, j) = found[k];
            var a = colliders[i];
            var b = colliders[j];
            if (a.gameObject == b.gameObject || !Overlap.Test(a.shape, b.shape)) continue;
            ulong key = Key(a, b);
            current.Add(key);
            currentPairs.Add(new Pair(a, b, key));
            if (!previous.Contains(key)) reports.Add(new Report(a, b, true));
        }
        foreach (var p in previousPairs)
            if (!current.Contains(p.key) && Live(p.a) && Live(p.b) && !BothQuiet(p.a, p.b))
                reports.Add(new Report(p.a, p.b, false));

        Deliver();
    }

    static bool BothQuiet(Collider a, Collider b) => a.quietNow && b.quietNow && a.quietGroup == b.quietGroup;

    static ulong Key(Collider a, Collider b) =>
        a.id < b.id ? ((ulong)(uint)a.id << 32) | (uint)b.id : ((ulong)(uint)b.id << 32) | (uint)a.id;

    // A volume that stops being quiet keeps the contacts it had, unreported, with the other quiet
    // ones: they join last pass's pairs, so the comparison below reports no enter for them, and
    // an exit for those that have parted (after the other exits, not in sweep order). Rare (a few
    // volumes a pass at most), so a plain scan.
    void KeepQuietContacts()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var x = colliders[i];
            if (!x.quietBefore || x.quietNow) continue;
            for (int j = 0; j < colliders.Count; j++)
            {
                var y = colliders[j];
                if (j == i || !y.quietBefore || y.quietGroup != x.quietGroup || y.gameObject == x.gameObject) continue;
                if (!Overlap.Test(x.previousShape, y.previousShape)) continue;
                ulong key = Key(x, y);
                if (previous.Add(key)) previousPairs.Add(new Pair(x, y, key));
            }
        }
    }

    // drops disabled volumes and those destroyed this frame (still registered until the frame ends)
    // (Element writes go through a span: a list of a non-sealed type checks every store's type,
    // and a steady pass rewrites nothing, so a volume that stays put is not stored at all.)
    void Prune()
    {
        var all = CollectionsMarshal.AsSpan(colliders);
        int w = 0, kept = 0;
        for (int r = 0; r < all.Length; r++)
        {
            var c = all[r];
            if (Live(c))
            {
                if (r < sortedCount) kept++;
                if (w != r) all[w] = c;
                w++;
            }
            else c.inList = false;
        }
        colliders.RemoveRange(w, colliders.Count - w);
        sortedCount = kept; // the survivors of last pass come first, in their order
    }

    // Stable by list position, so equal left edges keep the order they had: the nearly sorted
    // survivors by insertion sort, a larger batch of newcomers sorted apart and merged in.
    void SortByMinX()
    {
        int n = colliders.Count;
        if (n - sortedCount <= FEW_NEW)
        {
            InsertionSort(0, n);
        }
        else
        {
            for (int i = 0; i < n; i++) colliders[i].sortIndex = i;
            InsertionSort(0, sortedCount);
            CollectionsMarshal.AsSpan(colliders)[sortedCount..].Sort(byMinX);
            MergeTail(sortedCount);
        }
        sortedCount = n;
    }

    // a volume with no sensible position sorts last instead of stalling the insertion sort
    static float SortKey(Collider c) => float.IsNaN(c.bounds.minX) ? float.PositiveInfinity : c.bounds.minX;

    void InsertionSort(int from, int to)
    {
        var all = CollectionsMarshal.AsSpan(colliders);
        for (int i = from + 1; i < to; i++)
        {
            var c = all[i];
            float key = SortKey(c);
            int j = i - 1;
            if (!(SortKey(all[j]) > key)) continue; // in place already: the usual case
            do
            {
                all[j + 1] = all[j];
                j--;
            }
            while (j >= from && SortKey(all[j]) > key);
            all[j + 1] = c;
        }
    }

    readonly List<Collider> mergeHead = new(64);

    // Merges the sorted head [0, mid) with the sorted tail [mid, n); the head wins ties.
    void MergeTail(int mid)
    {
        var head = mergeHead;
        head.Clear();
        for (int i = 0; i < mid; i++) head.Add(colliders[i]);
        var all = CollectionsMarshal.AsSpan(colliders);
        int a = 0, b = mid, w = 0, n = all.Length;
        while (a < mid && b < n)
            all[w++] = SortKey(all[b]) < SortKey(head[a]) ? all[b++] : head[a++];
        while (a < mid) all[w++] = head[a++];
        head.Clear();
    }

    // cached: a comparer object would be wrapped in a new delegate on every sort
    static readonly Comparison<Collider> byMinX = (x, y) =>
    {
        int c = SortKey(x).CompareTo(SortKey(y));
        return c != 0 ? c : x.sortIndex.CompareTo(y.sortIndex);
    };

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
