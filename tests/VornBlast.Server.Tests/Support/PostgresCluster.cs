using System.Diagnostics;
using Npgsql;

namespace VornBlast.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: made in a temporary folder on first use,
/// listening only on a socket in that folder, stopped and deleted when the test process
/// ends. The server refuses to run as root, so under root it runs as the postgres user.
/// Each test gets a schema of its own in the one database.
/// </summary>
public static class PostgresCluster
{
    private static readonly Lazy<string> Started = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? _dir;

    /// <summary>Set before first use to keep fsync on (the bench measures a real commit);
    /// the tests run without it, since the cluster is thrown away.</summary>
    public static bool Durable { get; set; }

    /// <summary>Set before first use to keep the cluster's processes to these cores (taskset's
    /// list), apart from the load the bench puts beside it.</summary>
    public static string? Cores { get; set; }

    /// <summary>A connection string to a new, empty schema.</summary>
    public static string NewSchema()
    {
        var admin = Started.Value;
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 40 }.ConnectionString;
    }

    private static string Start()
    {
        var bin = Bin;
        SweepStale();
        var dir = Path.Combine(Path.GetTempPath(), "vb-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var asRoot = Environment.UserName == "root";
        if (asRoot) Run("chown", ["postgres:postgres", dir], false);
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync", "--locale=C"], asRoot);
        // Socket only (no port to collide with other runs); fsync off: this cluster is thrown away.
        var durability = Durable ? "" : "-c fsync=off -c full_page_writes=off ";
        var options = $"-c listen_addresses='' -k {dir} {durability} -c max_connections=600 -c shared_buffers=64MB -c max_wal_size=96MB -c min_wal_size=32MB";
        string[] start = [Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(dir, "log"), "-w", "-t", "120", "-o", options, "start"];
        // Every server process is forked from the postmaster, and keeps its cores.
        if (Cores is { } cores) Run("taskset", ["-c", cores, .. start], asRoot);
        else Run(start[0], start[1..], asRoot);
        _dir = dir;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(bin, data, asRoot);
        Watch(bin, data, dir, asRoot);
        var admin = new NpgsqlConnectionStringBuilder { Host = dir, Username = "postgres", Database = "postgres", Timeout = 60, CommandTimeout = 120 }.ConnectionString;
        return admin;
    }

    /// <summary>A test runner may end its host by killing it, before (or while) ProcessExit
    /// runs: a detached watcher outlives it, stops the cluster and removes the folder once this
    /// process is gone.</summary>
    internal static void Watch(string bin, string data, string dir, bool asRoot)
    {
        var ctl = Path.Combine(bin, "pg_ctl");
        var stop = (asRoot ? "runuser -u postgres -- " : "") + $"'{ctl}' -D '{data}' -m immediate -w stop";
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; {stop} >/dev/null 2>&1; rm -rf '{dir}'";
        var psi = new ProcessStartInfo("setsid", ["-f", "sh", "-c", script])
        {
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi);
        p?.WaitForExit();
    }

    private static void Stop(string bin, string data, bool asRoot)
    {
        NpgsqlConnection.ClearAllPools();
        try { Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "-w", "stop"], asRoot); } catch (InvalidOperationException) { }
        try { if (_dir is not null) Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Clusters of earlier runs whose process was killed before it could clean up:
    /// stopped (no postmaster.pid) but still on disk.</summary>
    private static void SweepStale()
    {
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), "vb-pg-*"))
        {
            var data = Path.Combine(old, "data");
            // Another run's cluster may be between initdb and its start: only old ones go.
            if (File.Exists(Path.Combine(data, "postmaster.pid")) || !Directory.Exists(data)
                || DateTime.UtcNow - Directory.GetLastWriteTimeUtc(old) < TimeSpan.FromMinutes(30)) continue;
            try { Directory.Delete(old, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    internal static string Bin => FindBin();

    private static string FindBin()
    {
        var root = "/usr/lib/postgresql";
        var found = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;
        return found ?? throw new InvalidOperationException("PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/pg_ctl); .ci/run installs it.");
    }

    internal static void Run(string file, string[] args, bool asPostgres)
    {
        var psi = asPostgres ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", file, .. args]) : new ProcessStartInfo(file, args);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.WorkingDirectory = Path.GetTempPath();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {output}{err.Result}");
    }
}

/// <summary>A PostgreSQL server of one test's own, which the test may stop and start again (the
/// shared cluster above must stay up for every other test). fsync stays on unless asked: a
/// test of durability stops it with <c>-m immediate</c>.</summary>
public sealed class PrivatePostgres : IDisposable
{
    private readonly string _bin;
    private readonly string _dir;
    private readonly string _data;
    private readonly bool _asRoot = Environment.UserName == "root";
    private readonly string _options;

    public PrivatePostgres(bool durable = false)
    {
        _bin = PostgresCluster.Bin;
        _dir = Path.Combine(Path.GetTempPath(), "vb-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_dir);
        _data = Path.Combine(_dir, "data");
        if (_asRoot) PostgresCluster.Run("chown", ["postgres:postgres", _dir], false);
        PostgresCluster.Run(Path.Combine(_bin, "initdb"), ["-D", _data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync", "--locale=C"], _asRoot);
        _options = $"-c listen_addresses='' -k {_dir} {(durable ? "" : "-c fsync=off -c full_page_writes=off")} -c max_connections=300 -c shared_buffers=32MB";
        Start();
        PostgresCluster.Watch(_bin, _data, _dir, _asRoot);
        ConnectionString = new NpgsqlConnectionStringBuilder { Host = _dir, Username = "postgres", Database = "postgres", Timeout = 5, CommandTimeout = 60, MaxPoolSize = 40 }.ConnectionString;
    }

    public string ConnectionString { get; }

    public void Start() =>
        PostgresCluster.Run(Path.Combine(_bin, "pg_ctl"), ["-D", _data, "-l", Path.Combine(_dir, "log"), "-w", "-t", "120", "-o", _options, "start"], _asRoot);

    /// <summary><c>immediate</c> is a crash as far as the database's clients can tell; <c>fast</c> an operator's stop.</summary>
    public void Stop(string mode = "fast") =>
        PostgresCluster.Run(Path.Combine(_bin, "pg_ctl"), ["-D", _data, "-m", mode, "-w", "stop"], _asRoot);

    public void Dispose()
    {
        try { Stop("immediate"); } catch (InvalidOperationException) { }
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
