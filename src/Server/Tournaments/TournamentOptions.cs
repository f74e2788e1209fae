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
}
