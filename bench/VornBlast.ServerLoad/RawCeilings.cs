/*
 * Yields reference rates as Figure records, by two unrelated routes. The public PgbenchAsync fills
 * a schema with tables, then starts the pgbench program through its private overload, once to set
 * up and once per measured statement, and Parse reads the figures out of the printed text.
 * SqliteGroupCommitAsync works inside this process: inserter tasks and a single writer thread meet
 * in a blocking queue of completion sources, and a source is completed only after its transaction
 * has committed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace VornBlast.ServerLoad;

/// <summary>
/// What each database does with nothing of ours in the way, at the bench's concurrency:
/// pgbench on the bench's own PostgreSQL cluster (one-row INSERTs, and primary-key SELECTs of
/// pgbench's own table), and SQLite with group commit: one writer thread committing whatever
/// inserts have queued (256 at most) with synchronous=FULL in WAL mode, every inserter waiting
/// for its commit, as the service's writes do.
/// </summary>
public static partial class RawCeilings
{
    /// <summary>
    /// LatencyKind tells how LatencyMs was taken: "mean" for pgbench, "p99" for SQLite, so the two
    /// latencies can't be compared directly. LatencyMs is NaN when there was nothing to measure.
    /// </summary>
    public sealed record Figure(string Name, double PerSecond, double LatencyMs, string LatencyKind);

    /// <param name="schemaConnection">A connection string to an empty schema of the cluster.</param>
    public static async Task<(Figure Insert, Figure Select)> PgbenchAsync(string schemaConnection, int clients, int threads, double seconds)
    {
        // pgbench wants host, port, user and database as separate arguments, so the connection
        // string is taken apart. It has to name all of them and a search path.
        var cs = new NpgsqlConnectionStringBuilder(schemaConnection);
        var dir = Directory.CreateTempSubdirectory("vb-pgbench-").FullName;
        try
        {
            var insert = Path.Combine(dir, "insert.sql");
            // pgbench replaces :client_id with the number of the simulated client. The primary key
            // comes from the sequence, so clients don't collide on a key.
            await File.WriteAllTextAsync(insert, "INSERT INTO bench_insert(k, v) VALUES (:client_id, 'a value of some length');\n");
            string[] connect = ["-h", cs.Host!, "-p", cs.Port.ToString(CultureInfo.InvariantCulture), "-U", cs.Username!];
            // Scale 10 gives pgbench's accounts table 1,000,000 rows (100,000 per unit), which the
            // SELECT run later reads.
            await PgbenchAsync(cs.SearchPath!, [.. connect, "-i", "-s", "10", "-q", cs.Database!]);
            await using (var c = new NpgsqlConnection(schemaConnection))
            {
                await c.OpenAsync();
                // pgbench's own setup doesn't know this table, so it is created here, before the
                // script that inserts into it runs. A plain CREATE TABLE fails if the table
                // exists, hence the empty schema.
                await using var cmd = new NpgsqlCommand("CREATE TABLE bench_insert(id BIGSERIAL PRIMARY KEY, k INT NOT NULL, v TEXT NOT NULL)", c);
                await cmd.ExecuteNonQueryAsync();
            }
            // -T takes whole seconds of at least 1: 0.3 rounds to 0 and is raised to 1. With -M
            // prepared the statements aren't parsed anew for each call.
            string[] run = [.. connect, "-M", "prepared", "-c", clients.ToString(CultureInfo.InvariantCulture), "-j", threads.ToString(CultureInfo.InvariantCulture),
                "-T", Math.Max(1, (int)Math.Round(seconds)).ToString(CultureInfo.InvariantCulture)];
            // -n skips the vacuum of pgbench's standard tables, which the custom script doesn't
            // use. The two runs follow each other, so neither takes capacity from the other.
            var inserts = Parse("pgbench INSERT", await PgbenchAsync(cs.SearchPath!, [.. run, "-n", "-f", insert, cs.Database!]));
            var selects = Parse("pgbench SELECT", await PgbenchAsync(cs.SearchPath!, [.. run, "-S", cs.Database!]));
            return (inserts, selects);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Figure Parse(string name, string output)
    {
        var tps = Tps().Match(output);
        var latency = LatencyAverage().Match(output);
        // Without a rate there is no ceiling to compare with, so this fails and shows the whole
        // output. A missing latency only becomes NaN.
        if (!tps.Success) throw new InvalidOperationException("pgbench printed no tps: " + output);
        return new Figure(name, double.Parse(tps.Groups[1].Value, CultureInfo.InvariantCulture),
            latency.Success ? double.Parse(latency.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN, "mean");
    }

    private static async Task<string> PgbenchAsync(string schema, string[] args)
    {
        var psi = new ProcessStartInfo("pgbench") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // pgbench's tables go into the schema, like the service's
        psi.Environment["PGOPTIONS"] = "-c search_path=" + schema;
        using var p = Process.Start(psi)!;
        // Reading of stderr starts before stdout is awaited. Were one pipe left unread until the
        // other closed, pgbench could block on a full pipe and never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0) throw new InvalidOperationException($"pgbench {string.Join(' ', args)} failed ({p.ExitCode}): {output}{await err}");
        return output + await err;
    }

    [GeneratedRegex(@"tps = ([0-9.]+)")]
    private static partial Regex Tps();

    [GeneratedRegex(@"latency average = ([0-9.]+) ms")]
    private static partial Regex LatencyAverage();

    /// <summary>Raw SQLite group commit: <paramref name="inserters"/> tasks, each inserting a row
    /// and waiting for the commit that carries it.</summary>
    public static async Task<Figure> SqliteGroupCommitAsync(string directory, int inserters, double seconds)
    {
        var file = Path.Combine(directory, "raw-" + Guid.NewGuid().ToString("N") + ".db");
        // The queue carries no row data, since each row is the same text; an entry is just the
        // inserter's wish to be told of its commit.
        var queue = new BlockingCollection<TaskCompletionSource>(new ConcurrentQueue<TaskCompletionSource>());
        var writer = new Thread(() =>
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            c.Open();
            using (var setup = c.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE t(id INTEGER PRIMARY KEY, v TEXT NOT NULL);";
                setup.ExecuteNonQuery();
            }
            using var insert = c.CreateCommand();
            insert.CommandText = "INSERT INTO t(v) VALUES('a value of some length')";
            insert.Prepare();
            var batch = new List<TaskCompletionSource>(256);
            // Blocks until an entry arrives, and ends once CompleteAdding was called and the queue
            // is empty.
            foreach (var first in queue.GetConsumingEnumerable())
            {
                // The first entry opens the batch and TryTake adds what is already queued, without
                // waiting for more. An inserter has one entry outstanding at a time, so 64
                // inserters give batches of at most 64.
                batch.Add(first);
                while (batch.Count < 256 && queue.TryTake(out var more)) batch.Add(more);
                using (var tx = c.BeginTransaction(deferred: false))
                {
                    insert.Transaction = tx;
                    foreach (var _ in batch) insert.ExecuteNonQuery();
                    tx.Commit();
                }
                // Waiters are released only after Commit returned, so their measured time includes
                // the log sync.
                foreach (var w in batch) w.SetResult();
                batch.Clear();
            }
        }) { IsBackground = true, Name = "raw sqlite writer" };
        writer.Start();
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var latencies = new ConcurrentBag<double>();
        long done = 0;
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, inserters).Select(_ => Task.Run(async () =>
        {
            var mine = new List<double>();
            while (DateTime.UtcNow < stop)
            {
                var t0 = Stopwatch.GetTimestamp();
                // Without this option SetResult could run an inserter's continuation on the writer
                // thread and hold up the next batch.
                var w = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                queue.Add(w);
                await w.Task;
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Interlocked.Add(ref done, mine.Count);
            foreach (var m in mine) latencies.Add(m);
        })));
        // Taken after the last inserter has finished, so commits that end past the stop time count
        // in both the total and the elapsed time.
        var elapsed = watch.Elapsed.TotalSeconds;
        // Adding after this call would throw, so it has to come after the inserters are done. Join
        // then waits until the writer has closed its connection, before the files are deleted.
        queue.CompleteAdding();
        writer.Join();
        SqliteConnection.ClearAllPools();
        foreach (var f in new[] { file, file + "-wal", file + "-shm" }) try { File.Delete(f); } catch (IOException) { }
        var sorted = latencies.Order().ToArray();
        // The index is cut to a whole number: with 250 samples 247.5 becomes 247, the 248th
        // smallest. It stays below the length for any non-empty array.
        return new Figure("raw SQLite, group commit", done / elapsed, sorted.Length == 0 ? double.NaN : sorted[(int)(sorted.Length * 0.99)], "p99");
    }
}
