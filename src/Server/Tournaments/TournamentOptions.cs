namespace VornBlast.Server.Tournaments;

/// <summary>The weekly tournament's fee, credits and prize (section "Rewards"); its clock is
/// <see cref="Replays.TournamentClock"/>, which the replay check shares.</summary>
public sealed class TournamentOptions
{
    public int TournamentFee { get; set; } = 10;
    public int TournamentCreditMax { get; set; } = 5;
    public int TournamentCreditsPerPeriod { get; set; } = 3;
    /// <summary>Sats paid to the top player of each closed tournament period. The enrolment
    /// panel announces this same figure (getTournament), so the two cannot disagree.</summary>
    public int TournamentPrize { get; set; } = 17000;
    /// <summary>Most points a tournament run can earn per second of its real duration.</summary>
    public int TournamentPointsPerSecond { get; set; } = 3000;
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
}
