namespace VornBlast.Server.Statistics;

/// <param name="ClientPostable">Clients may post it with UpdatePlayerStatistics (the game does),
/// which is answered but changes nothing; the others are refused. Only the server writes values.</param>
public sealed record StatisticDefinition(string Name, ResetInterval Reset, bool ClientPostable)
{
    public const string PlayerScore = "PlayerScore";
    public const string PlayerScoreDaily = "PlayerScoreDaily";
    public const string PlayerScoreWeekly = "PlayerScoreWeekly";
    public const string PlayerScoreMonthly = "PlayerScoreMonthly";

    /// <summary>"PlayerScore" is the main board and resets weekly (the weekly tournament's);
    /// the server writes it and the daily, weekly and monthly boards together from a recorded
    /// tournament run of an enrolled player.</summary>
    public static readonly IReadOnlyDictionary<string, StatisticDefinition> All = new Dictionary<string, StatisticDefinition>
    {
        [PlayerScore] = new(PlayerScore, ResetInterval.Week, true),
        [PlayerScoreDaily] = new(PlayerScoreDaily, ResetInterval.Day, false),
        [PlayerScoreWeekly] = new(PlayerScoreWeekly, ResetInterval.Week, false),
        [PlayerScoreMonthly] = new(PlayerScoreMonthly, ResetInterval.Month, false),
    };

    public static readonly string[] TournamentBoards = [PlayerScoreDaily, PlayerScoreWeekly, PlayerScoreMonthly];
}
