using System.Globalization;

namespace VornBlast.Server.WorldTime;

/// <summary>
/// Time services: the world-time by-IP endpoint (/api/ip, JSON with an ISO 8601
/// <c>datetime</c>) and the maker's time endpoint (/timemanager.php, "date/time" text).
/// Both answer in UTC: the server does not locate clients.
/// </summary>
public static class WorldTimeApi
{
    public static void MapWorldTime(this WebApplication app)
    {
        app.MapGet("/api/ip", ByIp);
        app.MapGet("/timemanager.php", MakerTime);
    }

    private static IResult ByIp(HttpContext ctx, TimeProvider clock)
    {
        var now = clock.GetUtcNow().ToUniversalTime();
        var utc = now.UtcDateTime;
        var iso = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff", CultureInfo.InvariantCulture) + "+00:00";
        return Results.Json(new WorldTimeWire(
            abbreviation: "UTC",
            client_ip: ctx.Connection.RemoteIpAddress?.ToString() ?? "",
            datetime: iso,
            day_of_week: (int)utc.DayOfWeek,
            day_of_year: utc.DayOfYear,
            dst: false,
            dst_offset: 0,
            raw_offset: 0,
            timezone: "Etc/UTC",
            unixtime: now.ToUnixTimeSeconds(),
            utc_datetime: iso,
            utc_offset: "+00:00",
            week_number: ISOWeek.GetWeekOfYear(utc)));
    }

    /// <summary>The date part holds no "/" so that splitting at "/" yields date and time.</summary>
    private static IResult MakerTime(TimeProvider clock) =>
        Results.Text(clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'/'HH:mm:ss", CultureInfo.InvariantCulture), "text/plain");
}
