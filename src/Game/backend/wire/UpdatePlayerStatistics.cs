/*
 * Sends a list of statistic values in one request; the answer type carries no data.
 */
namespace VornBlast.Game.Backend.Wire;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate> Statistics { get; set; } = [];
}

public sealed class StatisticUpdate
{
    public string? StatisticName { get; set; }
    public int Value { get; set; }
}

public sealed class UpdatePlayerStatisticsResult
{
}
