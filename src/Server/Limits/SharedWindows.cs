using System.Data.Common;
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
/// transaction of its own. Rows are locked in one order everywhere (window lengths shortest
/// first, each length's keys sorted), so two counts, of this instance or another, never hold
/// each other's rows; a count that still meets a deadlock (the purge's delete, say) was rolled
/// back whole and runs again. Windows that ended long ago are removed in passing.
/// </summary>
internal sealed class SharedWindows(Database db, TimeProvider clock)
{
    /// <summary>Counts on their way to the database at once: while one waits for its answer
    /// the next can already go, so the takes of a busy instance do not queue behind one round trip.</summary>
    private const int InFlight = 4;

    /// <summary>Runs of one count that the server rolled back as a deadlock before its takes fail.</summary>
    private const int MaxAttempts = 5;

    private readonly Lock _gate = new();
    private List<Take> _pending = [];
    private int _counting;
    private long _nextPurge;

    internal sealed class Take(string key, long length)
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
            count = _counting < InFlight;
            if (count) _counting++;
        }
        if (count) _ = CountLoopAsync();
        (long started, long place) counted;
        try
        {
            counted = await take.Done.Task;
        }
        catch (Exception e) when (StoreOutage.Classify(e) is OutageKind.ReadOnly or OutageKind.Full)
        {
            // A store that takes no writes still serves reads; the request is let through
            // uncounted rather than refused for a budget that cannot be kept just now.
            return null;
        }
        var (started, place) = counted;
        if (place <= permits) return null;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return TimeSpan.FromMilliseconds(Math.Max(1, started + take.Length - now));
    }

    /// <summary>Counts what is pending, then what arrived meanwhile, until nothing is left.</summary>
    private async Task CountLoopAsync()
    {
        await Task.Yield(); // the taking request goes on to wait; the first count does not run on its stack
        while (true)
        {
            List<Take> batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _counting--;
                    return;
                }
                batch = _pending;
                _pending = [];
            }
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    await CountAsync(batch, now);
                    break;
                }
                catch (Npgsql.PostgresException e) when (attempt < MaxAttempts
                    && e.SqlState is Npgsql.PostgresErrorCodes.DeadlockDetected or Npgsql.PostgresErrorCodes.SerializationFailure)
                {
                    // Nothing of it was counted: the statements ran as one transaction.
                    await Task.Delay(Random.Shared.Next(1, 10 * attempt));
                }
                catch (Exception e)
                {
                    foreach (var t in batch) t.Done.TrySetException(e);
                    break;
                }
            }
            await PurgeNowAndThenAsync(now);
        }
    }

    /// <summary>One round trip: the statements go as one batch, which the server runs as one
    /// transaction.</summary>
    internal Task<bool> CountAsync(List<Take> batch, long now) => db.ReadAsync(async c =>
    {
        await using var statements = c.CreateBatch();
        // A window's count need not survive a crash of the database server (the window only
        // restarts early), so this transaction's commit does not wait for the disk.
        var relaxed = statements.CreateBatchCommand();
        relaxed.CommandText = "SELECT set_config('synchronous_commit', 'off', true)";
        statements.BatchCommands.Add(relaxed);
        var groups = new List<List<IGrouping<string, Take>>>();
        // The order rows are locked in is the same for every count, whatever order its takes came in.
        foreach (var byLength in batch.GroupBy(t => t.Length).OrderBy(g => g.Key))
        {
            var takes = byLength.GroupBy(t => t.Key, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
            groups.Add(takes);
            var upsert = statements.CreateBatchCommand();
            upsert.CommandText = """
                INSERT INTO rate_windows(key, started, count)
                SELECT k, @now, n FROM unnest(@keys::text[], @counts::bigint[]) AS t(k, n)
                ON CONFLICT(key) DO UPDATE SET
                  started = CASE WHEN rate_windows.started <= @now - @len THEN @now ELSE rate_windows.started END,
                  count = CASE WHEN rate_windows.started <= @now - @len THEN excluded.count ELSE rate_windows.count + excluded.count END
                RETURNING key, started, count
                """;
            Add(upsert, "keys", takes.Select(g => g.Key).ToArray());
            Add(upsert, "counts", takes.Select(g => (long)g.Count()).ToArray());
            Add(upsert, "now", now);
            Add(upsert, "len", byLength.Key);
            statements.BatchCommands.Add(upsert);
        }
        var counted = new List<(IGrouping<string, Take> Takes, long Started, long Total)>();
        await using (var r = await statements.ExecuteReaderAsync())
        {
            foreach (var takes in groups)
            {
                await r.NextResultAsync();
                var after = new Dictionary<string, (long Started, long Count)>(StringComparer.Ordinal);
                while (await r.ReadAsync()) after[r.GetString(0)] = (r.GetInt64(1), r.GetInt64(2));
                foreach (var g in takes) counted.Add((g, after[g.Key].Started, after[g.Key].Count));
            }
        }
        // A key's takes hold the last places of its new count, in the order they came.
        foreach (var (takes, started, total) in counted)
        {
            var place = total - takes.Count();
            foreach (var t in takes) t.Done.TrySetResult((started, ++place));
        }
        return true;
    });

    private static void Add(DbBatchCommand command, string name, object value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }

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
