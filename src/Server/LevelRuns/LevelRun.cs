namespace VornBlast.Server.LevelRuns;

/// <summary>One played level as the server saw it: opened with the start the server drew
/// (its seed, and for a tournament run the booster stock), ended by its judgement (the
/// level-end credit or the tournament submission) or by the next run opened.</summary>
/// <param name="Seed">the random seed the server issued; null for a run opened before starts were issued</param>
/// <param name="Boosters">the booster stock the run was issued (tournament runs); null: the player's own</param>
/// <param name="Outcome">"won", "lost" or "running" as the server's playback of the replay ended; null until judged</param>
/// <param name="Verified">the outcome and score come from the server's own playback</param>
public sealed record LevelRun(string Id, string PlayerId, int Level, bool Tournament, DateTimeOffset Started, DateTimeOffset? Ended,
    bool Credited, long? Score, ulong? Seed = null, int[]? Boosters = null, string? Outcome = null, bool Verified = false);
