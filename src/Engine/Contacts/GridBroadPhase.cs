namespace VornBlast.Engine;

/// <summary>
/// Uniform-grid broad phase over volumes sorted by left edge. Cells are about the mean volume
/// size (twice the common radius), hashed into a table rebuilt each pass by counting sort, so
/// nothing is allocated once the arrays have reached their working size. Volumes spanning many
/// cells are checked against everyone directly instead of filling the grid. Candidates come out
/// ordered by (first index, second index) with first &lt; second: the order a sweep over the
/// sorted list would find them in, so contact reports keep their order.
/// </summary>
internal sealed class GridBroadPhase
{
    /// <summary>A volume covering more cells than this is tested directly.</summary>
    const int MAX_CELLS = 16;

    int[] cellX0 = new int[64], cellY0 = new int[64], cellX1 = new int[64], cellY1 = new int[64];
    int[] bucketStart = new int[129], entries = new int[256], scratch = new int[64];
    int[] large = new int[16];
    Aabb[] boxes = new Aabb[64];
    int largeCount;
    readonly List<(int i, int j)> candidates;

    public GridBroadPhase(int capacity) => candidates = new List<(int, int)>(capacity);

    /// <summary>Candidate pairs of the last <see cref="Find"/>: bounding boxes overlap.</summary>
    public List<(int i, int j)> Candidates => candidates;

    /// <summary>Grows the working arrays for <paramref name="volumes"/> volumes and
    /// <paramref name="pairs"/> candidate pairs ahead of need.</summary>
    public void Reserve(int volumes, int pairs)
    {
        if (cellX0.Length < volumes)
        {
            cellX0 = new int[volumes];
            cellY0 = new int[volumes];
            cellX1 = new int[volumes];
            cellY1 = new int[volumes];
            scratch = new int[volumes];
            large = new int[volumes];
            boxes = new Aabb[volumes];
        }
        EnsureTable(volumes * 4);
        if (candidates.Capacity < pairs) candidates.Capacity = pairs;
    }

    void EnsureTable(int entryCount)
    {
        if (entries.Length < entryCount) entries = new int[entryCount];
        int buckets = 64;
        while (buckets < entryCount * 2) buckets <<= 1;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
    }

    static bool Finite(in Aabb b) => float.IsFinite(b.minX) && float.IsFinite(b.minY) && float.IsFinite(b.maxX) && float.IsFinite(b.maxY);

    // The same box test a sweep makes: b starts at or right of a's left edge.
    static bool Overlap(in Aabb a, in Aabb b) => !(b.minX > a.maxX) && !(b.minY > a.maxY || b.maxY < a.minY);

    static int Hash(int x, int y, int mask) => (int)(((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u)) & mask;

    public void Find(List<Collider> sorted)
    {
        candidates.Clear();
        int n = sorted.Count;
        if (n < 2) return;
        if (cellX0.Length < n) Reserve(n, candidates.Capacity);

        var box = boxes;
        float extent = 0;
        int finite = 0;
        for (int i = 0; i < n; i++)
        {
            var b = box[i] = sorted[i].bounds;
            if (!Finite(b)) continue;
            extent += Math.Max(b.maxX - b.minX, b.maxY - b.minY);
            finite++;
        }
        float cell = finite > 0 ? extent / finite : 1f;
        if (!(cell > 1e-4f)) cell = 1f;
        float inv = 1f / cell;

        // Cell ranges; a volume off the usable range or too big joins the direct list.
        largeCount = 0;
        long entryCount = 0;
        for (int i = 0; i < n; i++)
        {
            var b = box[i];
            cellX0[i] = 1;
            cellX1[i] = 0; // empty range unless set below
            if (!Finite(b)) continue; // never overlaps anything
            double x0 = Math.Floor(b.minX * (double)inv), x1 = Math.Floor(b.maxX * (double)inv);
            double y0 = Math.Floor(b.minY * (double)inv), y1 = Math.Floor(b.maxY * (double)inv);
            if ((x1 - x0 + 1) * (y1 - y0 + 1) > MAX_CELLS || Math.Abs(x0) > 1e9 || Math.Abs(x1) > 1e9 || Math.Abs(y0) > 1e9 || Math.Abs(y1) > 1e9)
            {
                large[largeCount++] = i;
                continue;
            }
            cellX0[i] = (int)x0; cellX1[i] = (int)x1;
            cellY0[i] = (int)y0; cellY1[i] = (int)y1;
            entryCount += (cellX1[i] - cellX0[i] + 1) * (cellY1[i] - cellY0[i] + 1);
        }
        EnsureTable((int)entryCount);
        int buckets = 64;
        while (buckets < entryCount * 2) buckets <<= 1;
        int mask = buckets - 1;

        // Counting sort of (bucket, volume) entries; volumes land in each bucket in index order.
        Array.Clear(bucketStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
            for (int x = cellX0[i]; x <= cellX1[i]; x++)
                for (int y = cellY0[i]; y <= cellY1[i]; y++)
                    bucketStart[Hash(x, y, mask) + 1]++;
        for (int h = 0; h < buckets; h++) bucketStart[h + 1] += bucketStart[h];
        // bucketStart[h] now is the start of bucket h; fill using bucketStart[h] as a cursor, then shift back.
        for (int i = 0; i < n; i++)
            for (int x = cellX0[i]; x <= cellX1[i]; x++)
                for (int y = cellY0[i]; y <= cellY1[i]; y++)
                    entries[bucketStart[Hash(x, y, mask)]++] = i;
        for (int h = buckets; h > 0; h--) bucketStart[h] = bucketStart[h - 1];
        bucketStart[0] = 0;

        int li = 0; // next direct-list volume above i
        for (int i = 0; i < n; i++)
        {
            var a = box[i];
            int found = 0;
            while (li < largeCount && large[li] <= i) li++;
            if (li > 0 && large[li - 1] == i)
            {
                // a big volume meets everyone after it
                for (int j = i + 1; j < n; j++)
                    if (Overlap(a, box[j]) && Finite(box[j])) candidates.Add((i, j));
                continue;
            }
            if (cellX0[i] > cellX1[i]) continue; // no finite bounds
            for (int x = cellX0[i]; x <= cellX1[i]; x++)
                for (int y = cellY0[i]; y <= cellY1[i]; y++)
                {
                    int h = Hash(x, y, mask);
                    for (int k = bucketStart[h], end = bucketStart[h + 1]; k < end; k++)
                    {
                        int j = entries[k];
                        if (j > i && Overlap(a, box[j])) found = Push(found, j);
                    }
                }
            for (int k = li; k < largeCount; k++)
                if (Overlap(a, box[large[k]])) found = Push(found, large[k]);
            if (found == 0) continue;
            SortUnique(ref found);
            for (int k = 0; k < found; k++) candidates.Add((i, scratch[k]));
        }
    }

    int Push(int found, int j)
    {
        if (found == scratch.Length) Array.Resize(ref scratch, scratch.Length * 2);
        scratch[found] = j;
        return found + 1;
    }

    void SortUnique(ref int found)
    {
        var s = scratch;
        for (int k = 1; k < found; k++)
        {
            int v = s[k], m = k - 1;
            while (m >= 0 && s[m] > v) { s[m + 1] = s[m]; m--; }
            s[m + 1] = v;
        }
        int w = 1;
        for (int k = 1; k < found; k++)
            if (s[k] != s[w - 1]) s[w++] = s[k];
        found = w;
    }
}
