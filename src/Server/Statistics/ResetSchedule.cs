namespace VornBlast.Server.Statistics;

/// <summary>
/// Reset arithmetic, pure and in UTC: Day at 00:00, Week at 00:00 on Monday, Month at 00:00
/// on the 1st. A statistic's version is the number of resets since the title began, so a
/// reset simply starts writing the next version and earlier boards stay readable.
/// </summary>
public static class ResetSchedule
{
    public static DateTimeOffset PeriodStart(ResetInterval interval, DateTimeOffset t)
    {
        var d = t.UtcDateTime.Date;
        var start = interval switch
        {
            ResetInterval.Day => d,
            ResetInterval.Week => d.AddDays(-(((int)d.DayOfWeek - (int)DayOfWeek.Monday + 7) % 7)),
            ResetInterval.Month => new DateTime(d.Year, d.Month, 1, 0, 0, 0, DateTimeKind.Utc),
            _ => DateTime.MinValue,
        };
        return new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc));
    }

    /// <returns>The next reset after <paramref name="t"/>, or null for a statistic that never resets.</returns>
    public static DateTimeOffset? NextReset(ResetInterval interval, DateTimeOffset t)
    {
        var start = PeriodStart(interval, t);
        return interval switch
        {
            ResetInterval.Day => start.AddDays(1),
            ResetInterval.Week => start.AddDays(7),
            ResetInterval.Month => start.AddMonths(1),
            _ => null,
        };
    }

    /// <summary>Resets between the title's start and <paramref name="t"/>.</summary>
    public static int Version(ResetInterval interval, DateTimeOffset titleStart, DateTimeOffset t)
    {
        if (t < titleStart) return 0;
        var a = PeriodStart(interval, titleStart);
        var b = PeriodStart(interval, t);
        return interval switch
        {
            ResetInterval.Day => (int)(b - a).TotalDays,
            ResetInterval.Week => (int)(b - a).TotalDays / 7,
            ResetInterval.Month => (b.Year - a.Year) * 12 + b.Month - a.Month,
            _ => 0,
        };
    }
}
