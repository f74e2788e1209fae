namespace VornBlast.Engine;

/// <summary>
/// Uniform-grid broad phase over volumes sorted by left edge. The cell is as wide as the
/// biggest ordinary volume (about twice the common radius); each volume is filed once, under
/// the cell of its lower-left corner, so a volume's partners lie in its own cell column and the
/// next one, one row up or down. Volumes much bigger than the rest, or far off the grid, are
/// checked against everyone directly. Cells are dense over the covered area when it is compact,
/// else hashed; the table is rebuilt every pass by counting sort into reused arrays. Candidates
/// come out ordered by (first index, second index), first &lt; second: the order a sweep over
/// the sorted list finds them in, so contact reports keep their order.
/// </summary>
internal sealed class GridBroadPhase
{
    /// <summary>An ordinary volume is at most this many times the mean size; bigger ones are tested directly.</summary>
    const float ORDINARY = 2f;
    /// <summary>Cell coordinates beyond this are off the grid.</summary>
    const double FAR = 1e9;

    int[] cellX = new int[64], cellY = new int[64], bucketOf = new int[64];
    int[] bucketStart = new int[4 * 64 + 2], entries = new int[64], scratch = new int[64], large = new int[64];
    // the same table holding only the volumes that are not quiet: a quiet volume looks for partners there
    int[] loudStart = new int[4 * 64 + 2], loudEntries = new int[64];
    Aabb[] boxes = new Aabb[64];
    int[] quiet = new int[64]; // quiet group of each volume this pass, 0 when not quiet
    bool[] finite = new bool[64];
    readonly List<(int i, int j)> candidates;
    bool dense;
    int gridX0, gridY0, gridWidth, gridHeight, mask;

    public GridBroadPhase(int capacity) => candidates = new List<(int, int)>(capacity);

    /// <summary>Candidate pairs of the last <see cref="Find"/>: bounding boxes overlap.</summary>
    public List<(int i, int j)> Candidates => candidates;

    /// <summary>Grows the working arrays for <paramref name="volumes"/> volumes and
    /// <paramref name="pairs"/> candidate pairs ahead of need.</summary>
    public void Reserve(int volumes, int pairs)
    {
        if (cellX.Length < volumes)
        {
            cellX = new int[volumes];
            cellY = new int[volumes];
            bucketOf = new int[volumes];
            entries = new int[volumes];
            loudEntries = new int[volumes];
            scratch = new int[volumes];
            large = new int[volumes];
            boxes = new Aabb[volumes];
            quiet = new int[volumes];
            finite = new bool[volumes];
        }
        if (bucketStart.Length < MaxBuckets(volumes) + 2) bucketStart = new int[MaxBuckets(volumes) + 2];
        if (loudStart.Length < bucketStart.Length) loudStart = new int[bucketStart.Length];
        if (candidates.Capacity < pairs) candidates.Capacity = pairs;
    }

    static int MaxBuckets(int volumes) => 4 * volumes + 64;

    static bool Finite(in Aabb b) => float.IsFinite(b.minX) && float.IsFinite(b.minY) && float.IsFinite(b.maxX) && float.IsFinite(b.maxY);

    static float Extent(in Aabb b) => Math.Max(b.maxX - b.minX, b.maxY - b.minY);

    // The same box test a sweep makes: b starts at or right of a's left edge.
    static bool Overlap(in Aabb a, in Aabb b) => !(b.minX > a.maxX) && !(b.minY > a.maxY || b.maxY < a.minY);

    // Bucket of a cell, or -1 for a cell outside the dense grid (nothing is filed there).
    int Bucket(int x, int y)
    {
        if (dense)
        {
            x -= gridX0;
            y -= gridY0;
            return (uint)x < (uint)gridWidth && (uint)y < (uint)gridHeight ? x + y * gridWidth : -1;
        }
        uint h = (uint)x * 0x9E3779B1u + (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h & (uint)mask);
    }

    public void Find(List<Collider> sorted)
    {
        candidates.Clear();
        int n = sorted.Count;
        if (n < 2) return;
        if (cellX.Length < n) Reserve(n, candidates.Capacity);
        var box = boxes;

        float sum = 0;
        int finite = 0;
        var q = quiet;
        int group = 0;
        bool oneGroup = true;
        for (int i = 0; i < n; i++)
        {
            var c = sorted[i];
            q[i] = c.quietNow ? c.quietGroup : 0;
            if (q[i] != 0)
            {
                if (group == 0) group = q[i];
                else if (q[i] != group) oneGroup = false;
            }
            var b = box[i] = c.bounds;
            if (!Finite(b)) continue;
            sum += Extent(b);
            finite++;
        }
        if (finite < 2) return;
        if (n <= FEW)
        {
            FindAmongFew(n);
            return;
        }
        if (group != 0 && oneGroup && FewLoud(n))
        {
            FindAroundLoud(n);
            return;
        }
        float limit = ORDINARY * sum / finite, cell = 0;
        for (int i = 0; i < n; i++)
        {
            float e = Extent(box[i]);
            if (e <= limit && e > cell) cell = e; // false for non-finite bounds
        }
        if (!(cell > 1e-6f)) cell = Math.Max(limit, 1e-3f);
        cell *= 1.0001f; // so rounding never puts a partner two cells away
        double inv = 1.0 / cell;

        // File the ordinary volumes by their lower-left cell.
        int largeCount = 0, filed = 0;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var b = box[i];
            bucketOf[i] = -2; // not filed
            if (!Finite(b)) continue; // never overlaps anything
            double x = Math.Floor(b.minX * inv), y = Math.Floor(b.minY * inv);
            if (Extent(b) > cell || Math.Abs(x) > FAR || Math.Abs(y) > FAR)
            {
                large[largeCount++] = i;
                continue;
            }
            int cx = cellX[i] = (int)x, cy = cellY[i] = (int)y;
            bucketOf[i] = -1;
            filed++;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cy < minY) minY = cy;
            if (cy > maxY) maxY = cy;
        }
        int buckets = 0;
        bool split = false; // with one quiet group, its members only need the loud table
        if (filed > 0)
        {
            long area = ((long)maxX - minX + 1) * ((long)maxY - minY + 1);
            dense = area <= MaxBuckets(filed);
            if (dense)
            {
                gridX0 = minX;
                gridY0 = minY;
                gridWidth = maxX - minX + 1;
                gridHeight = maxY - minY + 1;
                buckets = (int)area;
            }
            else
            {
                buckets = 64;
                while (buckets < filed * 2) buckets <<= 1;
                mask = buckets - 1;
            }
            if (bucketStart.Length < buckets + 2) bucketStart = new int[MaxBuckets(n) + 2];
            if (loudStart.Length < bucketStart.Length) loudStart = new int[bucketStart.Length];
            // counting sort: each bucket's volumes in index order
            Array.Clear(bucketStart, 0, buckets + 2);
            for (int i = 0; i < n; i++)
                if (bucketOf[i] == -1) bucketStart[(bucketOf[i] = Bucket(cellX[i], cellY[i])) + 2]++;
            for (int h = 2; h <= buckets; h++) bucketStart[h] += bucketStart[h - 1];
            for (int i = 0; i < n; i++)
                if (bucketOf[i] >= 0) entries[bucketStart[bucketOf[i] + 1]++] = i;
            // bucket h now spans [bucketStart[h], bucketStart[h + 1])
            if (split = group != 0 && oneGroup)
            {
                Array.Clear(loudStart, 0, buckets + 2);
                for (int i = 0; i < n; i++)
                    if (bucketOf[i] >= 0 && q[i] == 0) loudStart[bucketOf[i] + 2]++;
                for (int h = 2; h <= buckets; h++) loudStart[h] += loudStart[h - 1];
                for (int i = 0; i < n; i++)
                    if (bucketOf[i] >= 0 && q[i] == 0) loudEntries[loudStart[bucketOf[i] + 1]++] = i;
            }
        }

        int li = 0; // first big volume above i
        for (int i = 0; i < n; i++)
        {
            var a = box[i];
            while (li < largeCount && large[li] < i) li++;
            if (li < largeCount && large[li] == i)
            {
                li++;
                // a big volume meets everyone after it
                for (int j = i + 1; j < n; j++)
                    if (Finite(box[j]) && !Quiet(q, i, j) && Overlap(a, box[j])) candidates.Add((i, j));
                continue;
            }
            if (bucketOf[i] < 0) continue; // no finite bounds
            int found = 0;
            int cx = cellX[i], cy = cellY[i];
            bool loudOnly = split && q[i] != 0;
            var starts = loudOnly ? loudStart : bucketStart;
            var filedHere = loudOnly ? loudEntries : entries;
            // partners start at or right of a's left edge: this column and the next
            for (int x = cx; x <= cx + 1; x++)
                for (int y = cy - 1; y <= cy + 1; y++)
                {
                    int h = Bucket(x, y);
                    if (h < 0) continue;
                    for (int k = starts[h], end = starts[h + 1]; k < end; k++)
                    {
                        int j = filedHere[k];
                        if (j > i && cellX[j] == x && cellY[j] == y && !Quiet(q, i, j) && Overlap(a, box[j])) scratch[found++] = j;
                    }
                }
            for (int k = li; k < largeCount; k++)
                if (!Quiet(q, i, large[k]) && Overlap(a, box[large[k]])) scratch[found++] = large[k];
            if (found == 0) continue;
            Sort(scratch, found);
            for (int k = 0; k < found; k++) candidates.Add((i, scratch[k]));
        }
    }

    /// <summary>Up to this many volumes (a steady chain: its segment ends, the play area) every
    /// pair is tested: cheaper than filing them.</summary>
    const int FEW = 16;

    // The rule itself: each pair once, in (first, second) order.
    void FindAmongFew(int n)
    {
        var box = boxes;
        var q = quiet;
        var fin = finite;
        for (int i = 0; i < n; i++) fin[i] = Finite(box[i]);
        for (int i = 0; i < n; i++)
        {
            if (!fin[i]) continue;
            var a = box[i];
            for (int j = i + 1; j < n; j++)
                if (fin[j] && !Quiet(q, i, j) && Overlap(a, box[j])) candidates.Add((i, j));
        }
    }

    /// <summary>Below one volume in this many not quiet, the quiet ones are paired by a scan around the others.</summary>
    const int LOUD_SHARE = 12;

    bool FewLoud(int n)
    {
        int loud = 0;
        for (int i = 0; i < n; i++)
            if (quiet[i] == 0 && ++loud * LOUD_SHARE > n) return false;
        return true;
    }

    // With one quiet group and few others every candidate has a volume that is not quiet in it:
    // each of those is tested against the rest that can reach it, and the pairs are put in (first, second) order.
    // The same pairs, in the same order, as the grid finds.
    void FindAroundLoud(int n)
    {
        var box = boxes;
        var q = quiet;
        var loud = scratch;
        var fin = finite;
        int loudCount = 0;
        float widest = 0; // of the finite quiet volumes
        for (int i = 0; i < n; i++)
        {
            fin[i] = Finite(box[i]);
            if (q[i] == 0 && fin[i]) loud[loudCount++] = i;
            else if (fin[i]) widest = Math.Max(widest, box[i].maxX - box[i].minX);
        }
        // A quiet volume whose left edge lies more than the widest one's width (and room for
        // rounding) left of a's cannot reach it: the scan before i starts past those.
        float reach = widest * 1.001f + 1e-3f;
        for (int k = 0; k < loudCount; k++)
        {
            int i = loud[k];
            var a = box[i];
            // before i only quiet partners: two loud ones are found from the first
            for (int j = FirstFrom(box, i, a.minX - reach - MathF.Abs(a.minX) * 1e-5f); j < i; j++)
                if (q[j] != 0 && fin[j] && Overlap(box[j], a)) candidates.Add((j, i));
            for (int j = i + 1; j < n; j++)
            {
                var b = box[j];
                // sorted by left edge (NaN last): nothing further on starts left of a's right edge
                if (b.minX > a.maxX) break;
                if (fin[j] && Overlap(a, b)) candidates.Add((i, j));
            }
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates);
        for (int k = 1; k < span.Length; k++)
        {
            var v = span[k];
            int m = k - 1;
            while (m >= 0 && (span[m].i > v.i || (span[m].i == v.i && span[m].j > v.j))) { span[m + 1] = span[m]; m--; }
            span[m + 1] = v;
        }
    }

    // The first of box[0, end) whose left edge is at or right of x (the boxes are sorted by left
    // edge, NaN last); 0 when x is not a number.
    static int FirstFrom(Aabb[] box, int end, float x)
    {
        if (!(x > float.NegativeInfinity)) return 0;
        int lo = 0, hi = end;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (box[mid].minX < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // both quiet in one group: not a candidate
    static bool Quiet(int[] q, int i, int j) => q[i] != 0 && q[i] == q[j];

    static void Sort(int[] s, int count)
    {
        for (int k = 1; k < count; k++)
        {
            int v = s[k], m = k - 1;
            while (m >= 0 && s[m] > v) { s[m + 1] = s[m]; m--; }
            s[m + 1] = v;
        }
    }
}
