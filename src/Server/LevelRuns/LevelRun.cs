namespace VornBlast.Server.LevelRuns;

/// <summary>One played level as the server saw it: opened when the level started, ended by
/// the first level-end credit (or by the next run opened). A tournament run is marked so
/// when it opens and may carry its score once it ends.</summary>
public sealed record LevelRun(string Id, string PlayerId, int Level, bool Tournament, DateTimeOffset Started, DateTimeOffset? Ended, bool Credited, long? Score);
