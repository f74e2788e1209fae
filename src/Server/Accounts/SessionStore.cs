using Microsoft.Data.Sqlite;
using VornBlast.Server.Hosting;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Accounts;

/// <summary>Session tickets: 256 random bits handed to the client once; only their SHA-256
/// is kept, with an expiry.</summary>
public sealed class SessionStore(Database db, TimeProvider clock, BackendOptions options)
{
    private long _nextPurgeTicks;

    public Task<string> IssueAsync(string playerId) => db.WriteAsync((c, tx) => Issue(c, tx, playerId));

    /// <summary>Issues a ticket inside the caller's write transaction (the login's own), and
    /// now and then clears expired ones on the way.</summary>
    public string Issue(SqliteConnection c, SqliteTransaction tx, string playerId)
    {
        var ticket = Secrets.NewToken();
        var now = clock.GetUtcNow();
        if (now.UtcTicks >= Interlocked.Read(ref _nextPurgeTicks))
        {
            Interlocked.Exchange(ref _nextPurgeTicks, now.AddMinutes(1).UtcTicks);
            c.Exec(tx, "DELETE FROM sessions WHERE expires <= $now", ("$now", Stamp.Db(now)));
        }
        c.Exec(tx, "INSERT INTO sessions(ticket_hash, player_id, created, expires) VALUES($h, $p, $now, $exp)",
            ("$h", Secrets.Hash(ticket)), ("$p", playerId), ("$now", Stamp.Db(now)),
            ("$exp", Stamp.Db(now.AddHours(options.SessionHours))));
        return ticket;
    }

    /// <returns>The player of a known, unexpired ticket; otherwise null.</returns>
    public string? Resolve(string ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 256) return null;
        var now = Stamp.Db(clock.GetUtcNow());
        return db.Read(c => c.Scalar<string>(null,
            "SELECT player_id FROM sessions WHERE ticket_hash=$h AND expires > $now",
            ("$h", Secrets.Hash(ticket)), ("$now", now)));
    }
}
