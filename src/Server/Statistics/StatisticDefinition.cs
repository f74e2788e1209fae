namespace VornBlast.Server.Statistics;

/// <param name="ClientWritable">Clients may post it with UpdatePlayerStatistics; the others
/// are kept by the server only.</param>
public sealed record StatisticDefinition(string Name, ResetInterval Reset, bool ClientWritable)
{
    public const string PlayerScore = "PlayerScore";
    public const string PlayerScoreDaily = "PlayerScoreDaily";
    public const string PlayerScoreWeekly = "PlayerScoreWeekly";
    public const string PlayerScoreMonthly = "PlayerScoreMonthly";

    /// <summary>"PlayerScore" is the main board and resets weekly (the weekly tournament's);
    /// the daily, weekly and monthly tournament boards are fed from it for enrolled players.</summary>
    public static readonly IReadOnlyDictionary<string, StatisticDefinition> All = new Dictionary<string, StatisticDefinition>
    {
        [PlayerScore] = new(PlayerScore, ResetInterval.Week, true),
        [PlayerScoreDaily] = new(PlayerScoreDaily, ResetInterval.Day, false),
        [PlayerScoreWeekly] = new(PlayerScoreWeekly, ResetInterval.Week, false),
        [PlayerScoreMonthly] = new(PlayerScoreMonthly, ResetInterval.Month, false),
    };

    public static readonly string[] TournamentBoards = [PlayerScoreDaily, PlayerScoreWeekly, PlayerScoreMonthly];
}
