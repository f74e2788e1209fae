namespace VornBlast.Server.Replays;

/// <summary>How long a tournament run lasts (section "Rewards"): the tournaments book its score
/// within it, and a replay may not play longer.</summary>
public sealed class TournamentClock
{
    /// <summary>The countdown of a tournament run, in seconds of play.</summary>
    public int TournamentSeconds { get; set; } = 120;
    /// <summary>Time a run may take beyond its countdown (loading, the last bonuses, the answer).</summary>
    public int TournamentGraceSeconds { get; set; } = 30;
}
