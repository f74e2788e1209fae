using Microsoft.Data.Sqlite;
using Npgsql;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Hosting;

/// <summary>
/// Why the standalone service could not start, as one line for its operator and an exit code
/// a supervisor can act on (docs/SERVER.md). Anything not listed here is a fault of the code
/// and still ends with its stack trace.
/// </summary>
public static class StartFailure
{
    /// <summary>A setting is missing or wrong.</summary>
    public const int BadSettings = 2;
    /// <summary>The database was written by a newer build; it was left untouched.</summary>
    public const int NewerSchema = 3;
    /// <summary>The disk holding the database has no space left.</summary>
    public const int NoSpace = 4;
    /// <summary>The service may not create or write its database (file permissions, a
    /// read-only file system, or a database user without the rights it needs).</summary>
    public const int NoPermission = 5;
    /// <summary>The database stayed unreachable, or another instance's upgrade held it, for
    /// longer than <c>Backend:StartWaitSeconds</c>.</summary>
    public const int DatabaseUnavailable = 6;

    /// <summary>The exit code and line for a failure at start, or null for a fault of the code.</summary>
    public static (int Code, string Line)? Describe(Exception e, string database)
    {
        if (Find<SchemaTooNewException>(e) is { } tooNew) return (NewerSchema, tooNew.Message);
        if (Find<StoreWaitTimeoutException>(e) is { } waited) return (DatabaseUnavailable, $"The database {database} did not become usable. {waited.Message}");
        if (Find<PostgresException>(e) is { SqlState: "42501" or "28000" or "28P01" or "42P04" } denied)
            return (NoPermission, $"The database {database} refused this service: {denied.MessageText} (SQL state {denied.SqlState}). Grant the user the rights docs/OPERATING.md lists.");
        if (Find<SqliteException>(e) is { SqliteErrorCode: 14 } cantOpen)
            return (NoPermission, $"Cannot open the database file {database}: {cantOpen.Message.ReplaceLineEndings(" ")}. Check that the service's user may write its folder and that its file system is not read-only.");
        if (Find<UnauthorizedAccessException>(e) is { } access)
            return (NoPermission, $"No permission to create or write the database {database}: {access.Message}");
        if (Find<IOException>(e) is { } io && (io.HResult & 0xFFFF) is 13 or 30)
            return (NoPermission, $"Cannot write the database {database}: {io.Message}");
        switch (StoreOutage.Classify(e))
        {
            case OutageKind.Full:
                return (NoSpace, $"No space left on the disk of the database {database}: {StoreHealth.OneLine(e)}. Free some space and start the service again.");
            case OutageKind.ReadOnly:
                return (NoPermission, $"The database {database} cannot be written: {StoreHealth.OneLine(e)}. Check its permissions and that its file system is not read-only.");
            case OutageKind.Unavailable:
                return (DatabaseUnavailable, $"The database {database} is not usable: {StoreHealth.OneLine(e)}");
        }
        if (e is InvalidOperationException settings && settings.Message.Contains("Backend:", StringComparison.Ordinal))
            return (BadSettings, settings.Message);
        return null;
    }

    /// <summary>The database the settings name, for the line (never the password).</summary>
    public static string Where(IConfiguration config)
    {
        var o = config.GetSection("Backend").Get<BackendOptions>() ?? new();
        if (!string.Equals(o.Store.Trim(), Database.Postgres, StringComparison.OrdinalIgnoreCase))
            return Path.GetFullPath(o.DatabasePath);
        try
        {
            var b = new NpgsqlConnectionStringBuilder(o.ConnectionString);
            return $"{b.Host}:{b.Port}/{b.Database}";
        }
        catch (ArgumentException)
        {
            return "(unreadable connection string)";
        }
    }

    private static T? Find<T>(Exception? e) where T : Exception
    {
        for (var depth = 0; e is not null && depth < 8; depth++, e = e.InnerException)
            if (e is T t) return t;
        return null;
    }
}
