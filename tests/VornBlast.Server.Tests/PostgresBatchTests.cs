#if POSTGRES
using VornBlast.Server.Limits;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>PostgreSQL's writers run queued keyed writes (new rows under unique keys) as one
/// transaction, a savepoint each, and SERIALIZABLE ones a transaction each; the shared request
/// budgets count many takes in one statement. Each request keeps its own outcome either way.</summary>
public sealed class PostgresBatchTests
{
    private static Database Open(int writers, out string cs)
    {
        cs = PostgresCluster.NewSchema();
        var db = Database.OpenPostgres(cs, writers);
        db.Migrate();
        db.WriteAsync((c, tx) => c.Exec(tx, "CREATE TABLE t(k TEXT PRIMARY KEY, v BIGINT NOT NULL)")).GetAwaiter().GetResult();
        return db;
    }

    private static long Count(Database db) => db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM t"));

    [Fact]
    public async Task Keyed_writes_queued_behind_a_busy_writer_share_a_commit_and_a_refusal_or_a_taken_key_undoes_only_its_own()
    {
        using var db = Open(writers: 1, out _);
        var release = new ManualResetEventSlim();
        var entered = new ManualResetEventSlim();
        var held = db.WriteAsync((c, tx) => { entered.Set(); release.Wait(); });
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        var before = db.Counters;

        var writes = Enumerable.Range(0, 40).Select(i => db.WriteKeyedAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, $v)", ("$k", "k" + i), ("$v", i));
            if (i % 3 == 0) throw new DomainRefusal("no " + i); // after writing: its row must go
            return i;
        })).ToList();
        var duplicate = db.WriteKeyedAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('k1', 0)"));
        await Task.Delay(100);
        Assert.All(writes, w => Assert.False(w.IsCompleted)); // nothing answered before its commit
        release.Set();
        await held;

        for (var i = 0; i < writes.Count; i++)
        {
            if (i % 3 == 0) Assert.Equal("no " + i, (await Assert.ThrowsAsync<DomainRefusal>(() => writes[i])).Message);
            else Assert.Equal(i, await writes[i]);
        }
        await Assert.ThrowsAsync<Npgsql.PostgresException>(() => duplicate);
        Assert.Equal(40 - 14, Count(db));
        Assert.Equal(0, db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM t WHERE v % 3 = 0")));
        // 41 requests in full batches, the held write's commit and the duplicate's run on its own: not one each
        var commits = db.Counters.Batches - before.Batches;
        var most = (41 + PostgresStore.MaxBatch - 1) / PostgresStore.MaxBatch + 2;
        Assert.True(commits <= most, $"{commits} commits, {most} at most");
    }

    [Fact]
    public async Task A_batched_write_that_waits_for_a_row_held_elsewhere_leaves_the_batch_and_runs_once_the_row_is_free()
    {
        using var db = Open(writers: 1, out var cs);
        await db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('a', 0), ('b', 0)"));
        // Another session (another instance's batch, say) holds row b.
        await using var other = new Npgsql.NpgsqlConnection(cs);
        await other.OpenAsync();
        await using var hold = await other.BeginTransactionAsync();
        await using (var lockB = new Npgsql.NpgsqlCommand("UPDATE t SET v = v + 100 WHERE k='b'", other, hold)) await lockB.ExecuteNonQueryAsync();

        var release = new ManualResetEventSlim();
        var entered = new ManualResetEventSlim();
        var held = db.WriteAsync((c, tx) => { entered.Set(); release.Wait(); });
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        Task<long> Add(string k) => db.WriteKeyedAsync((c, tx) => c.Scalar<long>(tx, "UPDATE t SET v = v + 1 WHERE k=$k RETURNING v", ("$k", k)));
        var first = Add("a");
        var waiting = Add("b");
        var last = Add("a");
        release.Set();
        await held;

        // The rest of the batch commits while b is still held; b's request waits on its own.
        var ran = await Task.WhenAll(first, last).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal([1L, 2L], ran);
        Assert.False(waiting.IsCompleted);
        await hold.CommitAsync();
        Assert.Equal(101, await waiting.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(101, db.Read(c => c.Scalar<long>(null, "SELECT v FROM t WHERE k='b'")));
    }

    [Fact]
    public async Task Serializable_writes_of_several_writers_that_conflict_on_one_row_are_run_again_until_every_increment_counts_once()
    {
        using var db = Open(writers: 4, out _);
        await db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('hot', 0)"));
        // Each request reads the counter and writes what follows from it, beside a row of its own.
        var writes = Enumerable.Range(0, 400).Select(i => db.WriteAsync((c, tx) =>
        {
            var v = c.Scalar<long>(tx, "SELECT v FROM t WHERE k='hot'");
            c.Exec(tx, "UPDATE t SET v=$v WHERE k='hot'", ("$v", v + 1));
            c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, $v)", ("$k", "r" + i), ("$v", v));
            return v;
        })).ToList();
        var seen = await Task.WhenAll(writes);

        Assert.Equal(400, db.Read(c => c.Scalar<long>(null, "SELECT v FROM t WHERE k='hot'")));
        // every request saw a different value: none ran twice into the commit, none was lost
        Assert.Equal(Enumerable.Range(0, 400).Select(i => (long)i), seen.Order());
        Assert.Equal(401, Count(db));
    }

    [Fact]
    public async Task Takes_counted_together_on_two_instances_keep_their_places_so_the_budget_is_exact()
    {
        using var db = Open(writers: 1, out var cs);
        using var other = Database.OpenPostgres(cs, 1);
        var clock = new ManualClock(DateTimeOffset.Parse("2026-03-01T12:00:00Z"));
        var a = new SharedWindows(db, clock);
        var b = new SharedWindows(other, clock);
        var minute = TimeSpan.FromMinutes(1);

        // 90 at once on one key through both instances (permits 25), with other keys and a
        // longer window mixed into the same statements
        var takes = Enumerable.Range(0, 90).Select(i => (i % 2 == 0 ? a : b).TakeAsync("hot", 25, minute)).ToList();
        var noise = Enumerable.Range(0, 30).Select(i => (i % 2 == 0 ? b : a).TakeAsync("cold" + i % 5, 100, TimeSpan.FromHours(1))).ToList();
        var answers = await Task.WhenAll(takes);
        await Task.WhenAll(noise);

        Assert.Equal(25, answers.Count(w => w is null));
        Assert.All(answers.Where(w => w is not null), w => Assert.InRange(w!.Value, TimeSpan.FromMilliseconds(1), minute));
        Assert.All(await Task.WhenAll(noise), Assert.Null);
        Assert.Equal(6, db.Read(c => c.Scalar<long>(null, "SELECT count FROM rate_windows WHERE key='cold0'")));

        // once the window has ended the key starts a new one
        clock.Advance(minute);
        Assert.Null(await b.TakeAsync("hot", 25, minute));
        Assert.Equal(1, db.Read(c => c.Scalar<long>(null, "SELECT count FROM rate_windows WHERE key='hot'")));
    }

    [Fact]
    public async Task Counts_of_two_instances_that_meet_the_same_keys_in_opposite_orders_both_go_through()
    {
        // Two windows of different lengths, their takes arriving in opposite orders on the two
        // instances: a count that locked its rows in arrival order would hold one row the other
        // count waits for while waiting for one that count holds.
        var cs = PostgresCluster.NewSchema();
        using var db = Database.OpenPostgres(cs, 1);
        db.Migrate();
        using var other = Database.OpenPostgres(new Npgsql.NpgsqlConnectionStringBuilder(cs) { ApplicationName = "vb-count-b-" + Guid.NewGuid().ToString("N") }.ConnectionString, 1);
        var aName = "vb-count-a-" + Guid.NewGuid().ToString("N");
        using var aDb = Database.OpenPostgres(new Npgsql.NpgsqlConnectionStringBuilder(cs) { ApplicationName = aName }.ConnectionString, 1);
        var clock = new ManualClock(DateTimeOffset.Parse("2026-03-01T12:00:00Z"));
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        const long Minute = 60_000, Hour = 3_600_000;
        await db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO rate_windows(key, started, count) VALUES ('w', $now, 0), ('x', $now, 0), ('y', $now, 0)", ("$now", now)));

        // Another session holds w, so instance a's count stops there with y already taken.
        await using var blocker = new Npgsql.NpgsqlConnection(cs);
        await blocker.OpenAsync();
        await using var hold = await blocker.BeginTransactionAsync();
        await using (var lockW = new Npgsql.NpgsqlCommand("SELECT count FROM rate_windows WHERE key='w' FOR UPDATE", blocker, hold)) await lockW.ExecuteScalarAsync();

        var ofA = new List<SharedWindows.Take> { new("y", Minute), new("w", Hour), new("x", Hour) };
        var countA = new SharedWindows(aDb, clock).CountAsync(ofA, now);
        await WaitForLockWaitsAsync(db, aName, 1);
        var ofB = new List<SharedWindows.Take> { new("x", Hour), new("y", Minute) };
        var countB = new SharedWindows(other, clock).CountAsync(ofB, now);
        await WaitForLockWaitsAsync(db, "vb-count-b-", 1);
        await hold.CommitAsync();

        await Task.WhenAll(countA, countB); // a deadlock fails one of them
        Assert.Equal((2L, 2L, 1L), db.Read(c => (
            c.Scalar<long>(null, "SELECT count FROM rate_windows WHERE key='x'"),
            c.Scalar<long>(null, "SELECT count FROM rate_windows WHERE key='y'"),
            c.Scalar<long>(null, "SELECT count FROM rate_windows WHERE key='w'"))));
        Assert.All(ofA.Concat(ofB), t => Assert.True(t.Done.Task.IsCompletedSuccessfully));
    }

    /// <summary>Until this many sessions whose application name starts so wait for a row lock.</summary>
    private static async Task WaitForLockWaitsAsync(Database db, string application, int sessions)
    {
        for (var deadline = DateTime.UtcNow.AddSeconds(60); ; await Task.Delay(20))
        {
            var waiting = db.Read(c => c.Scalar<long>(null,
                "SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type='Lock' AND starts_with(application_name, $app)", ("$app", application)));
            if (waiting >= sessions) return;
            Assert.True(DateTime.UtcNow < deadline, $"no session of {application} waits for a lock");
        }
    }

    [Fact]
    public async Task Closing_past_its_budget_refuses_the_writes_no_writer_started_and_answers_a_stuck_one_only_once_it_commits()
    {
        var db = Open(writers: 1, out var cs);
        db.CloseBudget = TimeSpan.FromSeconds(1);
        await db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('a', 0)"));
        // Another session holds row a, so the one writer waits in its transaction.
        await using var other = new Npgsql.NpgsqlConnection(cs);
        await other.OpenAsync();
        var hold = await other.BeginTransactionAsync();
        await using (var lockA = new Npgsql.NpgsqlCommand("UPDATE t SET v = v + 100 WHERE k='a'", other, hold)) await lockA.ExecuteNonQueryAsync();
        var stuck = db.WriteAsync((c, tx) => c.Scalar<long>(tx, "UPDATE t SET v = v + 1 WHERE k='a' RETURNING v"));
        await using (var blocked = new Npgsql.NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE $1 = ANY(pg_blocking_pids(pid))", other, hold))
        {
            blocked.Parameters.AddWithValue(other.ProcessID);
            for (var tries = 0; (long)(await blocked.ExecuteScalarAsync())! == 0; tries++)
            {
                Assert.True(tries < 300, "the write never waited for the row");
                await Task.Delay(100);
            }
        }
        var queued = Enumerable.Range(0, 5).Select(i => db.WriteKeyedAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, 1)", ("$k", "q" + i)))).ToList();

        // Without the budget closing waits for the row as long as the other session keeps it.
        var closing = Task.Run(db.Dispose);
        Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(30))));
        foreach (var q in queued)
            Assert.Equal(OutageKind.Unavailable, StoreOutage.Classify(await Assert.ThrowsAnyAsync<Exception>(() => q)));
        Assert.False(stuck.IsCompleted);

        await hold.RollbackAsync();
        Assert.Equal(1, await stuck.WaitAsync(TimeSpan.FromSeconds(30)));
        await using var count = new Npgsql.NpgsqlCommand("SELECT COUNT(*) FROM t WHERE k LIKE 'q%'", other);
        Assert.Equal(0L, await count.ExecuteScalarAsync());
    }
}
#endif
