using System.Globalization;
using System.Text.Json;

namespace VornBlast.Game.Backend;

/// <summary>
/// The server's time as last fetched from the world-time service, carried forward by the
/// engine's unscaled clock: an instant read at engine time t is "now" at engine time t + d.
/// The device's calendar clock is never consulted, so moving it changes nothing; a faster
/// frame clock only makes the local countdown end early, and the next fetch corrects it.
/// </summary>
public sealed class ServerClock
{
    DateTimeOffset fetched;
    double fetchedAtEngine;

    public bool known { get; private set; }

    public void Set(DateTimeOffset serverNow, double engineTime)
    {
        fetched = serverNow.ToUniversalTime();
        fetchedAtEngine = engineTime;
        known = true;
    }

    /// <summary>The server's now at <paramref name="engineTime"/>; null until a fetch succeeded.</summary>
    public DateTimeOffset? Now(double engineTime) =>
        known ? fetched + TimeSpan.FromSeconds(Math.Max(0, engineTime - fetchedAtEngine)) : null;

    /// <summary>The <c>datetime</c> of a world-time answer (ISO 8601 with offset), or null.</summary>
    public static DateTimeOffset? ParseWorldTime(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("datetime", out var dt) || dt.ValueKind != JsonValueKind.String) return null;
            return DateTimeOffset.TryParse(dt.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The server's next day change after <paramref name="t"/>: the following 00:00 UTC.</summary>
    public static DateTimeOffset NextReset(DateTimeOffset t)
    {
        var u = t.UtcDateTime.Date.AddDays(1);
        return new DateTimeOffset(u, TimeSpan.Zero);
    }

    /// <summary>The UTC day as yyyymmdd.</summary>
    public static int DayKey(DateTimeOffset t)
    {
        var u = t.UtcDateTime;
        return u.Year * 10000 + u.Month * 100 + u.Day;
    }

    /// <summary>Instants are stored in the round-trip form, whatever the device's culture.</summary>
    public static string Store(DateTimeOffset t) => t.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    public static DateTimeOffset? Load(string? text) =>
        DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;
}
