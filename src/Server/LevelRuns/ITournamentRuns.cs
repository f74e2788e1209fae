using System.Data.Common;

namespace VornBlast.Server.LevelRuns;

/// <summary>What a tournament run starts with and who may open one: the tournaments' rules,
/// asked by "startLevelRun" (the runs are kept here, the tournaments above).</summary>
public interface ITournamentRuns
{
    /// <summary>The level every tournament run plays.</summary>
    int Level { get; }

    /// <summary>The booster stock a tournament run starts with, one count per booster.</summary>
    int[] BoosterStock();

    /// <summary>Inside the opening write: throws <see cref="Storage.DomainRefusal"/> when the
    /// player may not open a tournament run now (not enrolled, or this week's runs used up).</summary>
    void CheckMayOpen(DbConnection c, DbTransaction tx, string playerId, DateTimeOffset now);
}
