using System.Globalization;

namespace VornBlast.Server.Storage;

/// <summary>Instants as stored (sortable text, UTC) and as the wire shows them.</summary>
public static class Stamp
{
    public static string Db(DateTimeOffset t) =>
        t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    public static DateTimeOffset FromDb(string s) =>
        DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    /// <summary>The hosted backend's date form, e.g. 2026-01-05T00:00:00.000Z.</summary>
    public static string Wire(DateTimeOffset t) =>
        t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string Wire(string dbStamp) => Wire(FromDb(dbStamp));

    /// <summary>UTC calendar day, the key of every per-day limit.</summary>
    public static string Day(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string Hour(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH", CultureInfo.InvariantCulture);
}
