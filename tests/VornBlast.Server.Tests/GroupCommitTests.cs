using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tests;

/// <summary>The writer commits queued requests together: each keeps its own outcome, and none
/// hears back before the batch that holds it is committed.</summary>
public sealed class GroupCommitTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "vb-group-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly Database _db;

    public GroupCommitTests()
    {
        _db = new Database(_path);
        _db.Migrate();
        _db.WriteAsync((c, tx) => c.Exec(tx, "CREATE TABLE t(k TEXT PRIMARY KEY, v INTEGER NOT NULL)")).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _db.Dispose();
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" }) File.Delete(f);
    }

    private long Count() => _db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM t"));

    /// <summary>Holds the writer inside a request until released, so that what is queued
    /// meanwhile goes into one batch.</summary>
    private (Task Held, ManualResetEventSlim Release) HoldWriter()
    {
        var release = new ManualResetEventSlim();
        var entered = new ManualResetEventSlim();
        var held = _db.WriteAsync((c, tx) => { entered.Set(); release.Wait(); });
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        return (held, release);
    }

    [Fact]
    public async Task Requests_queued_together_share_one_commit_and_a_refusal_rolls_back_only_its_own()
    {
        var before = _db.Counters;
        var (held, release) = HoldWriter();
        var writes = Enumerable.Range(0, 60).Select(i => _db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, $v)", ("$k", "k" + i), ("$v", i));
            if (i % 3 == 0) throw new DomainRefusal("no " + i); // after writing: its row must go
            return i;
        })).ToList();
        var duplicate = _db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('k1', 0)")); // constraint error

        await Task.Delay(100);
        Assert.All(writes, w => Assert.False(w.IsCompleted)); // nothing answered before its commit
        release.Set();
        await held;

        for (var i = 0; i < writes.Count; i++)
        {
            if (i % 3 == 0) Assert.Equal("no " + i, (await Assert.ThrowsAsync<DomainRefusal>(() => writes[i])).Message);
            else Assert.Equal(i, await writes[i]);
        }
        await Assert.ThrowsAsync<SqliteException>(() => duplicate);
        Assert.Equal(40, Count());
        Assert.Equal(0, _db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM t WHERE v % 3 = 0")));
        var after = _db.Counters;
        Assert.Equal(2, after.Batches - before.Batches); // the held request's batch, then all the rest
    }

    [Fact]
    public async Task A_committed_write_is_answered_only_after_the_log_is_synced()
    {
        using var synced = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        _db.AfterSync = () => { synced.Set(); release.Wait(); };
        var before = _db.Counters;

        var write = _db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('durable', 1)"));
        Assert.True(synced.Wait(TimeSpan.FromSeconds(10)));

        Assert.Equal(1, Count()); // committed and fsynced ...
        Assert.False(write.IsCompleted); // ... but not answered until the sync thread lets it go
        Assert.True(_db.Counters.Syncs > before.Syncs);
        _db.AfterSync = null;
        release.Set();
        await write;
    }

    [Fact]
    public async Task After_a_failed_log_sync_no_write_is_answered_as_written_until_the_store_is_opened_again()
    {
        // The kernel may drop the pages whose write-back failed and report the next fsync as
        // fine, so answering later writes would stand them on a log with a hole before them.
        var failOnce = 1;
        _db.AfterSync = () =>
        {
            if (Interlocked.Exchange(ref failOnce, 0) == 1) throw new IOException("EIO");
        };
        Task Insert(string k) => _db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, 1)", ("$k", k)));

        await Assert.ThrowsAsync<OutcomeUnknownException>(() => Insert("unsynced")); // committed, maybe not on disk
        foreach (var k in new[] { "later-1", "later-2" })
            await Assert.ThrowsAnyAsync<IOException>(() => Insert(k)); // the next fsync would succeed
        Assert.InRange(Count(), 0, 1); // reads go on
        _db.AfterSync = null;
        _db.Dispose();

        using var reopened = new Database(_path);
        reopened.Migrate();
        await reopened.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('after restart', 1)"));
        var keys = reopened.Read(c => c.Query(null, "SELECT k FROM t ORDER BY k", r => r.GetString(0)));
        Assert.Contains("after restart", keys);
        Assert.DoesNotContain("later-1", keys); // refused, never written
        Assert.DoesNotContain("later-2", keys);
    }

    [Fact]
    public async Task A_request_that_ends_the_transaction_fails_its_batch_and_the_writer_carries_on()
    {
        var (held, release) = HoldWriter();
        var innocent = _db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('innocent', 1)"));
        var rogue = _db.WriteAsync((c, tx) => c.Exec(tx, "ROLLBACK"));
        release.Set();
        await held;

        await Assert.ThrowsAnyAsync<Exception>(() => rogue);
        await Assert.ThrowsAnyAsync<Exception>(() => innocent); // never answered as written
        Assert.Equal(0, Count());
        await _db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES('later', 2)"));
        Assert.Equal(1, Count());
    }

    [Fact]
    public async Task Statements_reused_on_a_connection_bind_each_call_s_own_values()
    {
        // The same text with nulls, other types and another parameter list on one connection.
        await _db.WriteAsync((c, tx) =>
        {
            for (var i = 0; i < 5; i++) c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, $v)", ("$k", "r" + i), ("$v", i * 10));
        });
        var values = _db.Read(c => Enumerable.Range(0, 5).Select(i => c.Scalar<long?>(null, "SELECT v FROM t WHERE k=$k", ("$k", "r" + i))).ToList());
        var missing = _db.Read(c => c.Scalar<long?>(null, "SELECT v FROM t WHERE k=$k", ("$k", null)));
        var nested = _db.Read(c => c.Query(null, "SELECT k FROM t WHERE v >= $v ORDER BY k", r =>
            c.Query(null, "SELECT k FROM t WHERE v >= $v ORDER BY k", q => q.GetString(0), ("$v", 30)).Count, ("$v", 20)));

        Assert.Equal([0, 10, 20, 30, 40], values.Select(v => v!.Value));
        Assert.Null(missing);
        Assert.Equal([2, 2, 2], nested); // the inner call ran on its own command, not the outer's
    }

    [Fact]
    public async Task The_log_is_started_over_while_writes_and_reads_never_pause()
    {
        // Without a full checkpoint now and then, a log that is always appended to only grows.
        // The service's limit is far above this test's data; a low one shows the restart.
        _db.LogRestartPages = 1024;
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) _db.Read(c => c.Scalar<long?>(null, "SELECT v FROM t WHERE k=$k", ("$k", "0-0")));
        })).ToList();
        var pad = new string('x', 1000);
        var writers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            for (var i = 0; i < 400; i++)
                await _db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO t(k, v) VALUES($k, $v)", ("$k", $"{w}-{i}-{pad}"), ("$v", i)));
        })).ToList();
        await Task.WhenAll(writers);
        stop.Cancel();
        await Task.WhenAll(readers);

        Assert.Equal(32 * 400, Count());
        // A log never started over holds every page written, so it outgrows the data; how far
        // below the data it stays depends on how busy the machine is, so no fixed size is asked.
        var log = new FileInfo(_path + "-wal").Length;
        var data = new FileInfo(_path).Length;
        Assert.True(log < data, $"the log holds {log >> 20} MiB for {data >> 20} MiB of data");
    }
}
