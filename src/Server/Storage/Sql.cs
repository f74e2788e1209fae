using System.Collections.Concurrent;
using System.Data.Common;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Npgsql;

namespace VornBlast.Server.Storage;

/// <summary>Small helpers over ADO.NET. Values only ever travel as parameters. The SQL is
/// written once for both stores: parameters as <c>$name</c>, which PostgreSQL's client reads
/// as <c>@name</c>. On SQLite, commands are kept per connection and text, so each statement is
/// parsed once per connection and then only re-bound; PostgreSQL's client prepares the
/// statements it sees often on its own.</summary>
public static partial class Sql
{
    private sealed class Cached(DbCommand command)
    {
        public readonly DbCommand Command = command;
        public bool Busy;
    }

    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, Cached>> Statements = new();
    private static readonly ConcurrentDictionary<string, string> PostgresText = new(StringComparer.Ordinal);

    // A connection's open statements are bounded by the texts in the code; the cap only
    // guards against a caller that builds SQL text per call.
    private const int MaxPerConnection = 512;

    public static int Exec(this DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var (cmd, cached) = Command(c, tx, sql, args);
        try { return cmd.ExecuteNonQuery(); }
        finally { Done(cmd, cached); }
    }

    public static T? Scalar<T>(this DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var (cmd, cached) = Command(c, tx, sql, args);
        object? v;
        try { v = cmd.ExecuteScalar(); }
        finally { Done(cmd, cached); }
        if (v is null || v is DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<T> Query<T>(this DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var (cmd, cached) = Command(c, tx, sql, args);
        try
        {
            using var r = cmd.ExecuteReader();
            var list = new List<T>();
            while (r.Read()) list.Add(map(r));
            return list;
        }
        finally { Done(cmd, cached); }
    }

    // The async forms: on PostgreSQL the command's round trip does not hold a thread; SQLite's
    // commands are in-process and run as the plain forms do (cached per connection).

    public static async Task<int> ExecAsync(this DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        if (c is not NpgsqlConnection) return Exec(c, tx, sql, args);
        await using var cmd = Command(c, tx, sql, args).Command;
        return await cmd.ExecuteNonQueryAsync();
    }

    public static async Task<T?> ScalarAsync<T>(this DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        if (c is not NpgsqlConnection) return Scalar<T>(c, tx, sql, args);
        object? v;
        await using (var cmd = Command(c, tx, sql, args).Command) v = await cmd.ExecuteScalarAsync();
        if (v is null || v is DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task<List<T>> QueryAsync<T>(this DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        if (c is not NpgsqlConnection) return Query(c, tx, sql, map, args);
        await using var cmd = Command(c, tx, sql, args).Command;
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await r.ReadAsync()) list.Add(map(r));
        return list;
    }

    public static string? StringOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>True on PostgreSQL, for the few places where the stores differ.</summary>
    public static bool IsPostgres(this DbConnection c) => c is NpgsqlConnection;

    private static (DbCommand Command, Cached? Cached) Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        if (c is NpgsqlConnection pg)
        {
            var cmd = new NpgsqlCommand(PostgresText.GetOrAdd(sql, ToPostgres), pg, (NpgsqlTransaction?)tx);
            foreach (var (name, value) in args) cmd.Parameters.Add(new NpgsqlParameter(name.TrimStart('$'), value ?? DBNull.Value));
            return (cmd, null);
        }
        var byText = Statements.GetValue(c, _ => new Dictionary<string, Cached>(StringComparer.Ordinal));
        if (!byText.TryGetValue(sql, out var cached) && byText.Count < MaxPerConnection)
        {
            var fresh = c.CreateCommand();
            fresh.CommandText = sql;
            byText[sql] = cached = new Cached(fresh);
        }
        if (cached is null || cached.Busy)
        {
            // Not cached, or the same text is already running on this connection (a nested call).
            var once = c.CreateCommand();
            once.CommandText = sql;
            once.Transaction = tx;
            foreach (var (name, value) in args) once.Parameters.Add(Parameter(once, name, value));
            return (once, null);
        }
        cached.Busy = true;
        var command = cached.Command;
        command.Transaction = tx;
        Bind(command, args);
        return (command, cached);
    }

    private static DbParameter Parameter(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        return p;
    }

    private static void Bind(DbCommand cmd, (string Name, object? Value)[] args)
    {
        var ps = cmd.Parameters;
        var same = ps.Count == args.Length;
        for (var i = 0; same && i < args.Length; i++) same = ps[i].ParameterName == args[i].Name;
        if (same)
        {
            for (var i = 0; i < args.Length; i++) ps[i].Value = args[i].Value ?? DBNull.Value;
            return;
        }
        ps.Clear();
        foreach (var (name, value) in args) ps.Add(Parameter(cmd, name, value));
    }

    private static void Done(DbCommand cmd, Cached? cached)
    {
        if (cached is null)
        {
            cmd.Dispose();
            return;
        }
        cmd.Transaction = null;
        cached.Busy = false;
    }

    /// <summary>$name outside quotes becomes @name; quoted text is left as it is.</summary>
    private static string ToPostgres(string sql) => Placeholder().Replace(sql, m => m.Value[0] == '$' ? "@" + m.Value[1..] : m.Value);

    [GeneratedRegex(@"'(?:[^']|'')*'|\$[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Placeholder();
}
