using VornBlast.Server.Storage;

namespace VornBlast.Server.Limits;

/// <summary>
/// Fixed windows kept in the database (PostgreSQL), for budgets that several instances must
/// share. The takes that arrive while one count is on its way to the database wait and go
/// together in the next: one upsert per window length for all of them (a new window once the
/// old one has ended, counted on otherwise), its own transaction that never waits for a write.
/// The upsert adds each key's takes at once and returns the key's new count, so each take
/// still learns its own place in the window, exactly as if it had counted alone: the budget
/// stays exact across instances, and a request costs a share of one round trip instead of a
/// transaction of its own. Keys go in sorted order, so two instances' upserts lock rows in
/// the same order and cannot deadlock. Windows that ended long ago are removed in passing.
/// </summary>
internal sealed class SharedWindows(Database db, TimeProvider clock)
{
    private readonly Lock _gate = new();
    private List<Take> _pending = [];
    private bool _counting;
    private long _nextPurge;

    private sealed class Take(string key, long length)
    {
        public readonly string Key = key;
        public readonly long Length = length;
        public readonly TaskCompletionSource<(long Started, long Count)> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <returns>Null when the request is within the budget, else how long until the window reopens.</returns>
    public async Task<TimeSpan?> TakeAsync(string key, int permits, TimeSpan window)
    {
        var take = new Take(key, (long)window.TotalMilliseconds);
        bool count;
        lock (_gate)
        {
            _pending.Add(take);
            count = !_counting;
            _counting = true;
        }
        if (count) _ = CountLoopAsync();
        var (started, place) = await take.Done.Task;
        if (place <= permits) return null;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return TimeSpan.FromMilliseconds(Math.Max(1, started + take.Length - now));
    }

    /// <summary>Counts what is pending, then what arrived meanwhile, until nothing is left.</summary>
    private async Task CountLoopAsync()
    {
        while (true)
        {
            List<Take> batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _counting = false;
                    return;
                }
                batch = _pending;
                _pending = [];
            }
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            try
            {
                await CountAsync(batch, now);
            }
            catch (Exception e)
            {
                foreach (var t in batch) t.Done.TrySetException(e);
            }
            await PurgeNowAndThenAsync(now);
        }
    }

    private Task<bool> CountAsync(List<Take> batch, long now) => db.ReadAsync(async c =>
    {
        // A window's count need not survive a crash of the database server (the window only
        // restarts early), so its commit does not wait for the disk.
        await using var tx = await c.BeginTransactionAsync();
        await c.ExecAsync(tx, "SET LOCAL synchronous_commit TO OFF");
        var counted = new List<(IGrouping<string, Take> Takes, long Started, long Total)>();
        foreach (var byLength in batch.GroupBy(t => t.Length))
        {
            var takes = byLength.GroupBy(t => t.Key, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
            var rows = await c.QueryAsync(tx,
                """
                INSERT INTO rate_windows(key, started, count)
                SELECT k, $now, n FROM unnest($keys::text[], $counts::bigint[]) AS t(k, n)
                ON CONFLICT(key) DO UPDATE SET
                  started = CASE WHEN rate_windows.started <= $now - $len THEN $now ELSE rate_windows.started END,
                  count = CASE WHEN rate_windows.started <= $now - $len THEN excluded.count ELSE rate_windows.count + excluded.count END
                RETURNING key, started, count
                """,
                r => (Key: r.GetString(0), Started: r.GetInt64(1), Count: r.GetInt64(2)),
                ("$keys", takes.Select(g => g.Key).ToArray()), ("$counts", takes.Select(g => (long)g.Count()).ToArray()),
                ("$now", now), ("$len", byLength.Key));
            var after = rows.ToDictionary(r => r.Key, StringComparer.Ordinal);
            foreach (var g in takes) counted.Add((g, after[g.Key].Started, after[g.Key].Count));
        }
        await tx.CommitAsync();
        // A key's takes hold the last places of its new count, in the order they came.
        foreach (var (takes, started, total) in counted)
        {
            var place = total - takes.Count();
            foreach (var t in takes) t.Done.TrySetResult((started, ++place));
        }
        return true;
    });

    private async Task PurgeNowAndThenAsync(long now)
    {
        var due = Interlocked.Read(ref _nextPurge);
        if (now < due || Interlocked.CompareExchange(ref _nextPurge, now + 60_000, due) != due) return;
        // The longest budget window is a day at most; anything older is over for every key.
        try
        {
            await db.ReadAsync(c => c.ExecAsync(null, "DELETE FROM rate_windows WHERE started < $before", ("$before", now - 86_400_000L)));
        }
        catch (Exception)
        {
            // Left for the next purge; the rows only take room.
        }
    }
}
