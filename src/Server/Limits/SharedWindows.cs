using VornBlast.Server.Storage;

namespace VornBlast.Server.Limits;

/// <summary>
/// Fixed windows kept in the database, for budgets that several instances must share: one
/// statement per request (an upsert that starts a new window once the old one has ended, and
/// counts otherwise), run outside any transaction, so it is atomic on its own and never
/// waits for a write. Windows that ended long ago are removed in passing.
/// </summary>
internal sealed class SharedWindows(Database db, TimeProvider clock)
{
    private long _nextPurge;

    /// <returns>Null when the request is within the budget, else how long until the window reopens.</returns>
    public TimeSpan? Take(string key, int permits, TimeSpan window)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var length = (long)window.TotalMilliseconds;
        (long started, long count) row;
        try
        {
            row = Count(key, now, length);
        }
        catch (Exception e) when (StoreOutage.Classify(e) is OutageKind.ReadOnly or OutageKind.Full)
        {
            // A store that takes no writes still serves reads; the request is let through
            // uncounted rather than refused for a budget that cannot be kept just now.
            return null;
        }
        var (started, count) = row;
        PurgeNowAndThen(now);
        if (count <= permits) return null;
        return TimeSpan.FromMilliseconds(Math.Max(1, started + length - now));
    }

    private (long Started, long Count) Count(string key, long now, long length) =>
        db.Read(c =>
        {
            // A window's count need not survive a crash of the database server (the window
            // only restarts early), so its commit does not wait for the disk.
            using var tx = c.BeginTransaction();
            if (c.IsPostgres()) c.Exec(tx, "SET LOCAL synchronous_commit TO OFF");
            var row = c.Query(tx,
            """
            INSERT INTO rate_windows(key, started, count) VALUES($k, $now, 1)
            ON CONFLICT(key) DO UPDATE SET
              started = CASE WHEN rate_windows.started <= $now - $len THEN $now ELSE rate_windows.started END,
              count = CASE WHEN rate_windows.started <= $now - $len THEN 1 ELSE rate_windows.count + 1 END
            RETURNING started, count
            """,
            r => (r.GetInt64(0), r.GetInt64(1)), ("$k", key), ("$now", now), ("$len", length)).First();
            tx.Commit();
            return row;
        });

    private void PurgeNowAndThen(long now)
    {
        var due = Interlocked.Read(ref _nextPurge);
        if (now < due || Interlocked.CompareExchange(ref _nextPurge, now + 60_000, due) != due) return;
        // The longest budget window is a day at most; anything older is over for every key.
        db.Read(c => c.Exec(null, "DELETE FROM rate_windows WHERE started < $before", ("$before", now - 86_400_000L)));
    }
}
