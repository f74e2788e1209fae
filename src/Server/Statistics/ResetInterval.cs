/*
 * Names how often a statistic's board starts over; ResetSchedule turns each value into UTC period
 * boundaries and version numbers.
 */
namespace VornBlast.Server.Statistics;

public enum ResetInterval
{
    Never,
    Day,
    Week,
    Month,
}
