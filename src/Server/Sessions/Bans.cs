using System.Collections.Concurrent;
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Sessions;

/// <summary>Banned players and why, kept in memory so the session check costs no read. On a
/// store shared by several instances the list is read again every few seconds, so a ban made
/// on another instance holds here soon after, even for tickets this instance remembers.</summary>
public sealed class Bans
{
    public static readonly TimeSpan SharedRefresh = TimeSpan.FromSeconds(5);

    private readonly Database _db;
    private readonly TimeProvider _clock;
    private volatile ConcurrentDictionary<string, string> _banned;
    private long _nextRefreshTicks;

    public Bans(Database db, TimeProvider clock)
    {
        _db = db;
        _clock = clock;
        _banned = Load();
        _nextRefreshTicks = clock.GetUtcNow().Add(SharedRefresh).UtcTicks;
    }

    /// <returns>The reason the player is banned, or null.</returns>
    public string? Reason(string playerId)
    {
        if (_db.Shared && _clock.GetUtcNow().UtcTicks >= Interlocked.Read(ref _nextRefreshTicks))
        {
            Interlocked.Exchange(ref _nextRefreshTicks, _clock.GetUtcNow().Add(SharedRefresh).UtcTicks);
            _banned = Load();
        }
        return _banned.TryGetValue(playerId, out var reason) ? reason : null;
    }

    /// <summary>Inside the caller's write: records the ban; false when the player is banned already.</summary>
    public static bool Insert(DbConnection c, DbTransaction tx, string playerId, string reason, string byOperator, DateTimeOffset now) =>
        c.Exec(tx, "INSERT INTO bans(player_id, reason, operator, at) VALUES($p, $r, $o, $t) ON CONFLICT DO NOTHING",
            ("$p", playerId), ("$r", reason), ("$o", byOperator), ("$t", Stamp.Db(now))) == 1;

    /// <summary>Inside the caller's write: lifts the ban; false when there was none.</summary>
    public static bool Delete(DbConnection c, DbTransaction tx, string playerId) =>
        c.Exec(tx, "DELETE FROM bans WHERE player_id=$p", ("$p", playerId)) == 1;

    public static string? Find(DbConnection c, DbTransaction? tx, string playerId) =>
        c.Scalar<string>(tx, "SELECT reason FROM bans WHERE player_id=$p", ("$p", playerId));

    /// <summary>After a committed ban or unban: this instance knows at once.</summary>
    public void Remember(string playerId, string? reason)
    {
        if (reason is null) _banned.TryRemove(playerId, out _);
        else _banned[playerId] = reason;
    }

    private ConcurrentDictionary<string, string> Load() => new(_db.Read(c => c.Query(null, "SELECT player_id, reason FROM bans",
        r => KeyValuePair.Create(r.GetString(0), r.GetString(1)))));
}
