namespace VornBlast.Server.Hosting;

/// <summary>The server's reward table and limits (section "Rewards"). Every amount a player
/// can receive is decided here, never by what a client sends.</summary>
public sealed class RewardOptions
{
    public int LevelCreditsPerHour { get; set; } = 30;
    /// <summary>Defaults live in appsettings.json: the binder appends to a non-empty array.</summary>
    public int[] WheelSatsPrizes { get; set; } = [];
    public int WheelClaimsPerDay { get; set; } = 3;
    /// <summary>Seeds the wheel's draw so a run repeats (tests); unset, the draw is unpredictable.</summary>
    public int? WheelSeed { get; set; }
    /// <summary>The reward for returning from one of <see cref="VisitPages"/>, once per page.</summary>
    public int FollowOnXReward { get; set; } = 10;
    /// <summary>Pages the game's visit buttons open (the X account first); set in appsettings.json.</summary>
    public string[] VisitPages { get; set; } = [];
    public int DailyRedeemLimit { get; set; } = 200;
    public int TournamentFee { get; set; } = 10;
    public int TournamentCreditMax { get; set; } = 5;
    public int TournamentCreditsPerPeriod { get; set; } = 3;
    /// <summary>Sats paid to the top player of each closed tournament period. The enrolment
    /// panel announces this same figure (getTournament), so the two cannot disagree.</summary>
    public int TournamentPrize { get; set; } = 17000;
    /// <summary>The countdown of a tournament run, in seconds of play.</summary>
    public int TournamentSeconds { get; set; } = 120;
    /// <summary>Most points a tournament run can earn per second of its real duration.</summary>
    public int TournamentPointsPerSecond { get; set; } = 3000;
    /// <summary>Time a run may take beyond its countdown (loading, the last bonuses, the answer).</summary>
    public int TournamentGraceSeconds { get; set; } = 30;
    /// <summary>The level every tournament run plays (announced by getTournament).</summary>
    public int TournamentLevel { get; set; } = 1;
    /// <summary>The booster stock a tournament run starts with, one count per booster; empty:
    /// two of each (the stock a new player has). The player's own stock is not used.</summary>
    public int[] TournamentBoosters { get; set; } = [];
    /// <summary>Tournament runs a player may open per period.</summary>
    public int TournamentAttemptsPerPeriod { get; set; } = 10;
    /// <summary>Hours a booked weekly prize is held before it is released to the winner's
    /// balance, unless an operator holds it (tournament_prizes.operator_hold).</summary>
    public int TournamentPrizeHoldHours { get; set; } = 48;

    /// <summary>The tournament's booster stock, one count per booster.</summary>
    public int[] TournamentBoosterStock() =>
        TournamentBoosters.Length == Game.Chain.Flow.BoosterID.COUNT ? TournamentBoosters : Enumerable.Repeat(2, Game.Chain.Flow.BoosterID.COUNT).ToArray();

    public int ReferralReward { get; set; } = 50;
    public int ReferrerReward { get; set; } = 0;

    /// <summary>Daily cap of Zuvo paid out to the wallet, per player and per wallet address.</summary>
    public int DailyZuvoPayoutLimit { get; set; } = 100;

    /// <summary>Level wins the server must have booked before an account may withdraw.</summary>
    public int PayoutHoldLevelWins { get; set; } = 5;
}
