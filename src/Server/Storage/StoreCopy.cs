/*
 * Copies the tables of a SQLite file row by row into PostgreSQL and checks the money on both
 * sides. Copy migrates both databases, checks the file's balances against its ledger, then opens
 * one PostgreSQL transaction in which it fills the tables, moves the identity sequences on and
 * repeats the check. The balances read from the file are kept as the reference for the copied
 * ones. An exception before the commit disposes the transaction, which rolls the rows back.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace VornBlast.Server.Storage;

/// <summary>
/// Moves an operator's data from the SQLite file to an empty PostgreSQL database. Every
/// balance must equal the sum of its ledger on the file before anything is copied, and on
/// the database after; the copy is one transaction, so a refusal or a failure leaves the
/// target empty. The service must be stopped while it runs (the file is read as it stands).
/// </summary>
public static class StoreCopy
{
    /// <summary>Short-lived state a new database starts without: windows reopen, nothing is lost.</summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal) { "rate_windows" };

    /// <summary>
    /// Tables is in copy order and omits skipped tables; TotalByCurrency is the sum of the balances
    /// per currency.
    /// </summary>
    public sealed record Report(IReadOnlyList<(string Table, long Rows)> Tables, IReadOnlyDictionary<string, long> TotalByCurrency);

    public static Report Copy(string sqlitePath, string connectionString, TextWriter log)
    {
        // A wrong path is refused here, before either database is opened or migrated.
        if (!File.Exists(sqlitePath)) throw new InvalidOperationException($"No database file at {Path.GetFullPath(sqlitePath)}.");
        using (var source = new Database(sqlitePath)) source.Migrate(); // same version on both sides
        // Runs before the copy's transaction begins, so a later refusal does not undo the target's
        // schema.
        using (var target = Database.Open(Database.Postgres, "", connectionString)) target.Migrate();

        // Opened read-only after the migration, so the copy itself cannot change the file.
        using var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlitePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        from.Open();
        using var to = new NpgsqlConnection(connectionString);
        to.Open();

        var before = CheckLedger(from, null, "the file");
        log.WriteLine($"The file: {before.Count} balances, each equal to its ledger.");

        using var tx = to.BeginTransaction();
        // Asked inside the copy's transaction and before the first insert, so a refusal here has
        // written no rows.
        if (to.Scalar<long>(tx, "SELECT COUNT(*) FROM players") > 0)
            throw new InvalidOperationException("The PostgreSQL database already holds players; copy only into an empty one.");
        var copied = new List<(string, long)>();
        foreach (var table in TablesInOrder(from))
        {
            if (Skipped.Contains(table)) continue;
            var rows = CopyTable(from, to, tx, table);
            copied.Add((table, rows));
            log.WriteLine($"  {table}: {rows} rows");
        }
        // Needs the copied rows in place, since it reads the highest id of each table.
        ResetIdentities(to, tx);
        var after = CheckLedger(to, tx, "PostgreSQL");
        foreach (var (key, amount) in before)
            if (!after.TryGetValue(key, out var there) || there != amount)
                throw new InvalidOperationException($"Balance {key.Player} {key.Currency} is {amount} in the file but {(after.ContainsKey(key) ? there : 0)} after the copy; nothing was kept.");
        // The loop above proves that each balance of the file is present and equal; equal counts
        // then rule out extras. With 3 in the file and 4 after the copy, the loop can pass and
        // this line refuses.
        if (after.Count != before.Count) throw new InvalidOperationException("PostgreSQL holds balances the file does not; nothing was kept.");
        tx.Commit();
        // Taken from the file's balances, which by now are proven equal to the copied ones: 5 and
        // 7 in one currency give 12.
        var totals = before.GroupBy(b => b.Key.Currency).ToDictionary(g => g.Key, g => g.Sum(b => b.Value));
        log.WriteLine("PostgreSQL: every balance equals its ledger and the file's. " +
            string.Join(", ", totals.OrderBy(t => t.Key).Select(t => $"{t.Key} {t.Value.ToString(CultureInfo.InvariantCulture)}")));
        return new Report(copied, totals);
    }

    /// <summary>Every balance with its ledger sum; a difference anywhere refuses the copy.</summary>
    private static Dictionary<(string Player, string Currency), long> CheckLedger(DbConnection c, DbTransaction? tx, string where)
    {
        var balances = c.Query(tx, "SELECT player_id, currency, amount FROM balances", r => (P: r.GetString(0), C: r.GetString(1), A: r.GetInt64(2)))
            .ToDictionary(x => (x.P, x.C), x => x.A);
        // PostgreSQL sums bigint values as numeric; the cast lets GetInt64 read the sum from
        // either database.
        var sums = c.Query(tx, "SELECT player_id, currency, CAST(SUM(delta) AS BIGINT) FROM ledger GROUP BY player_id, currency",
            r => (P: r.GetString(0), C: r.GetString(1), S: r.GetInt64(2))).ToDictionary(x => (x.P, x.C), x => x.S);
        // Looks from the ledger's side, because the next loop visits just the pairs that have a
        // balance. Such a pair is refused even when its sum is 0.
        foreach (var ((p, cur), sum) in sums)
            if (!balances.ContainsKey((p, cur)))
                throw new InvalidOperationException($"In {where}, {p} has ledger rows in {cur} ({sum}) but no balance; nothing was copied.");
        foreach (var ((p, cur), amount) in balances)
        {
            // A balance without ledger rows gets the sum 0, so an amount of 0 passes and an amount
            // of 5 is refused.
            var sum = sums.GetValueOrDefault((p, cur));
            if (sum != amount)
                throw new InvalidOperationException($"In {where}, the {cur} balance of {p} is {amount} but its ledger sums to {sum}; nothing was copied.");
        }
        return balances;
    }

    /// <summary>The file's tables, each after the tables it refers to.</summary>
    private static List<string> TablesInOrder(SqliteConnection c)
    {
        var tables = c.Query(null, "SELECT name FROM sqlite_master WHERE type='table' AND name NOT LIKE 'sqlite_%' ORDER BY name", r => r.GetString(0));
        // Maps each table to the set of tables its foreign keys name; two keys to the same table
        // count once.
        var refs = tables.ToDictionary(t => t, t => c.Query(null, $"SELECT \"table\" FROM pragma_foreign_key_list('{t}')", r => r.GetString(0)).ToHashSet());
        var done = new List<string>();
        // Depth first: a table is added after those it refers to. If A refers to B, Visit(A)
        // enters B first and done becomes B, A, so B's rows exist when A's are inserted.
        void Visit(string t, HashSet<string> path)
        {
            // path holds the tables entered in this walk, so a table that refers to itself, or a
            // ring of tables, ends here instead of recursing without end.
            if (done.Contains(t) || !path.Add(t)) return;
            foreach (var r in refs[t].Where(refs.ContainsKey)) Visit(r, path);
            done.Add(t);
        }
        foreach (var t in tables) Visit(t, []);
        return done;
    }

    /// <summary>
    /// Sends one INSERT per row through a single command whose parameters are refilled. Returns the
    /// rows read, so a meta row skipped by the conflict clause still counts.
    /// </summary>
    private static long CopyTable(SqliteConnection from, NpgsqlConnection to, NpgsqlTransaction tx, string table)
    {
        var targetColumns = to.Query(tx, "SELECT column_name, data_type FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = $t",
            r => (Name: r.GetString(0), Type: r.GetString(1)), ("$t", table)).ToDictionary(x => x.Name, x => x.Type);
        if (targetColumns.Count == 0) throw new InvalidOperationException($"PostgreSQL has no table {table}; is the service there of the same version?");
        var columns = from.Query(null, $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid", r => r.GetString(0));
        // A column missing in the target would lose data, so it stops the copy. A column found
        // only in the target is not named in the INSERT and takes its default.
        var missing = columns.Where(col => !targetColumns.ContainsKey(col)).ToList();
        if (missing.Count > 0) throw new InvalidOperationException($"PostgreSQL's {table} lacks {string.Join(", ", missing)}.");
        // The same list serves the SELECT and the INSERT, so index i means the same column in the
        // reader, the parameters and columns.
        var list = string.Join(", ", columns.Select(col => $"\"{col}\""));
        // The version row is written by the target's own migration.
        var filter = table == "meta" ? " WHERE key <> 'schema_version'" : "";
        // A key the target already has in meta keeps the target's value.
        var conflict = table == "meta" ? " ON CONFLICT (key) DO NOTHING" : "";
        // Placeholders are positional: two columns give VALUES($1, $2), matched by the order in
        // which the parameters are added.
        using var insert = new NpgsqlCommand($"INSERT INTO \"{table}\"({list}) VALUES({string.Join(", ", columns.Select((_, i) => "$" + (i + 1)))}){conflict}", to, tx);
        foreach (var col in columns) insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = TypeOf(targetColumns[col]) });
        using var read = from.CreateCommand();
        read.CommandText = $"SELECT {list} FROM \"{table}\"{filter}";
        using var r = read.ExecuteReader();
        long rows = 0;
        while (r.Read())
        {
            // SQLite returns values by how they were stored, not by the target's type, so each is
            // converted first; NULL bypasses Convert.
            for (var i = 0; i < columns.Count; i++) insert.Parameters[i].Value = r.IsDBNull(i) ? DBNull.Value : Convert(r.GetValue(i), targetColumns[columns[i]]);
            insert.ExecuteNonQuery();
            rows++;
        }
        return rows;
    }

    /// <summary>
    /// Must stay in step with Convert: the type chosen here has to fit the .NET value made there.
    /// Type names not listed are sent as text.
    /// </summary>
    private static NpgsqlTypes.NpgsqlDbType TypeOf(string pgType) => pgType switch
    {
        "bigint" => NpgsqlTypes.NpgsqlDbType.Bigint,
        "integer" => NpgsqlTypes.NpgsqlDbType.Integer,
        "bytea" => NpgsqlTypes.NpgsqlDbType.Bytea,
        "double precision" => NpgsqlTypes.NpgsqlDbType.Double,
        "boolean" => NpgsqlTypes.NpgsqlDbType.Boolean,
        _ => NpgsqlTypes.NpgsqlDbType.Text,
    };

    /// <summary>
    /// A stored 1 becomes true for a boolean column and 0 false; text bound for bytea becomes its
    /// UTF-8 bytes. A number outside the range of an integer column throws, which ends the copy.
    /// </summary>
    private static object Convert(object v, string pgType) => pgType switch
    {
        "bigint" => System.Convert.ToInt64(v, CultureInfo.InvariantCulture),
        "integer" => System.Convert.ToInt32(v, CultureInfo.InvariantCulture),
        "double precision" => System.Convert.ToDouble(v, CultureInfo.InvariantCulture),
        "boolean" => System.Convert.ToInt64(v, CultureInfo.InvariantCulture) != 0,
        "bytea" => v as byte[] ?? System.Text.Encoding.UTF8.GetBytes(System.Convert.ToString(v, CultureInfo.InvariantCulture)!),
        _ => v as string ?? System.Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    /// <summary>Identity columns continue after the highest id copied.</summary>
    private static void ResetIdentities(NpgsqlConnection c, NpgsqlTransaction tx)
    {
        // Inserting explicit ids does not advance a sequence, so without this step new rows could
        // be given ids already copied.
        var identities = c.Query(tx, "SELECT table_name, column_name FROM information_schema.columns WHERE table_schema = current_schema() AND is_identity = 'YES'",
            r => (T: r.GetString(0), C: r.GetString(1)));
        // The final false makes setval's number the next one handed out: a highest id of 41 gives
        // 42, and an empty table gives 0 + 1 = 1.
        foreach (var (t, col) in identities)
            c.Exec(tx, $"SELECT setval(pg_get_serial_sequence('\"{t}\"', '{col}'), COALESCE((SELECT MAX(\"{col}\") FROM \"{t}\"), 0) + 1, false)");
    }
}
