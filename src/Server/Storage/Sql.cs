/*
 * Runs SQL text on a SQLite connection and returns a row count, one value or a list of mapped
 * rows. Exec, Scalar and Query each get a bound command from Command, run it, and hand it to Done
 * in a finally block, so a failed statement still frees its command. The commands kept for a
 * connection are shared state without a lock, so one connection must not be used by two threads at
 * once.
 */
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace VornBlast.Server.Storage;

/// <summary>Small helpers over ADO.NET. Values only ever travel as parameters. Commands are
/// kept per connection and text, so each statement is parsed once per connection and then
/// only re-bound.</summary>
public static class Sql
{
    private sealed class Cached(SqliteCommand command)
    {
        public readonly SqliteCommand Command = command;
        /// <summary>
        /// True from Command until Done. Re-binding a command whose reader is still open would
        /// disturb the outer call, so a nested call checks this first.
        /// </summary>
        public bool Busy;
    }

    /// <summary>
    /// Keys are held weakly: an entry does not keep its connection alive and goes when the
    /// connection is collected.
    /// </summary>
    private static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, Cached>> Statements = new();

    // A connection's open statements are bounded by the texts in the code; the cap only
    // guards against a caller that builds SQL text per call.
    private const int MaxPerConnection = 512;

    public static int Exec(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var (cmd, cached) = Command(c, tx, sql, args);
        try { return cmd.ExecuteNonQuery(); }
        finally { Done(cmd, cached); }
    }

    public static T? Scalar<T>(this SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var (cmd, cached) = Command(c, tx, sql, args);
        object? v;
        try { v = cmd.ExecuteScalar(); }
        finally { Done(cmd, cached); }
        // No row and SQL NULL both give default, so Scalar<long> returns 0 for them; ask for long?
        // to tell them from a stored 0.
        if (v is null || v is DBNull) return default;
        // ChangeType cannot convert to a Nullable type, so long? is converted as long. A value too
        // large for T throws OverflowException.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<T> Query<T>(this SqliteConnection c, SqliteTransaction? tx, string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var (cmd, cached) = Command(c, tx, sql, args);
        try
        {
            // The reader is disposed before Done runs, so the command is free of it when next
            // bound.
            using var r = cmd.ExecuteReader();
            var list = new List<T>();
            while (r.Read()) list.Add(map(r));
            return list;
        }
        finally { Done(cmd, cached); }
    }

    public static string? StringOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    private static (SqliteCommand Command, Cached? Cached) Command(SqliteConnection c, SqliteTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var byText = Statements.GetValue(c, _ => new Dictionary<string, Cached>(StringComparer.Ordinal));
        // At the cap a new text leaves cached null and runs on a one-off command, while texts
        // already kept go on being reused.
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
            foreach (var (name, value) in args) once.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return (once, null);
        }
        cached.Busy = true;
        var cmd = cached.Command;
        cmd.Transaction = tx;
        Bind(cmd.Parameters, args);
        return (cmd, cached);
    }

    private static void Bind(SqliteParameterCollection ps, (string Name, object? Value)[] args)
    {
        // Parameter objects are reused when names match in number and order: ($a, $b) after ($a,
        // $b) just replaces values, while ($b, $a) rebuilds the collection.
        var same = ps.Count == args.Length;
        for (var i = 0; same && i < args.Length; i++) same = ps[i].ParameterName == args[i].Name;
        if (same)
        {
            for (var i = 0; i < args.Length; i++) ps[i].Value = args[i].Value ?? DBNull.Value;
            return;
        }
        ps.Clear();
        foreach (var (name, value) in args) ps.AddWithValue(name, value ?? DBNull.Value);
    }

    private static void Done(SqliteCommand cmd, Cached? cached)
    {
        if (cached is null)
        {
            cmd.Dispose();
            return;
        }
        // A kept command must not hold on to a transaction that may have ended by its next use.
        cmd.Transaction = null;
        cached.Busy = false;
    }
}
