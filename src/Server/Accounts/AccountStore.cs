using System.Data.Common;
using VornBlast.Server.Sessions;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Accounts;

/// <summary>Accounts, keyed by custom id, and their display names.</summary>
public sealed class AccountStore(Database db, TimeProvider clock, SessionStore sessions)
{
    public sealed record LoginOutcome(Player Player, bool NewlyCreated, string? PreviousLogin, string Ticket);

    /// <summary>The account of a custom id, read without taking the write slot.</summary>
    public Player? FindByCustomId(string customId) => db.Read(c => FindByCustomId(c, null, customId));

    /// <summary>The same, on the login's path: the connection and the command wait without a thread.</summary>
    public async Task<Player?> FindByCustomIdAsync(string customId) => await db.ReadAsync(async c =>
        (await c.QueryAsync(null, FindByCustomIdSql, Map, ("$cid", customId))).FirstOrDefault());

    /// <summary>Signs in (creating the account when allowed) and issues the session ticket in
    /// one transaction. A login that would write nothing (an unknown id that may not be
    /// created) is answered from a read.</summary>
    /// <param name="seen">What a read just before found for this custom id (null: nothing).
    /// The write checks it rather than trusting it: a login or registration in between is
    /// seen and the answer stays exact.</param>
    /// <returns>null when the account does not exist and may not be created.</returns>
    public async Task<LoginOutcome?> LoginAsync(string customId, bool createAccount, Player? seen)
    {
        if (!createAccount && seen is null) return null;
        // Drawn before the write: the writer runs one request at a time.
        var fresh = sessions.Draw();
        var newId = seen is null ? Secrets.NewPlayerId(clock.GetUtcNow()) : null;
        // Its only rule is the custom id's unique key.
        return await db.WriteKeyedAsync((c, tx) =>
        {
            var now = Stamp.Db(clock.GetUtcNow());
            if (seen?.LastLogin is not null)
            {
                // One statement for the usual case: the row is as the read found it (nobody
                // signed in or took a name since), so the read's last login is the previous one.
                // A name has 3 to 25 characters, so '' stands for none. (UPDATE … RETURNING
                // ran slower on SQLite than this and a read.)
                if (c.Exec(tx, "UPDATE players SET last_login=$now WHERE id=$id AND last_login=$seen AND COALESCE(display_name, '')=$name",
                        ("$now", now), ("$id", seen.Id), ("$seen", seen.LastLogin), ("$name", seen.DisplayName ?? "")) == 1)
                    return new LoginOutcome(seen with { LastLogin = now }, false, seen.LastLogin, sessions.Issue(c, tx, seen.Id, fresh));
            }
            if (newId is null) return SignIn(c, tx, customId, now, fresh);

            // A custom id registered since the read (a racing twin) signs in; an id already
            // taken (another instance, or a clock set back since the last start) draws again.
            var id = newId;
            while (c.Exec(tx, "INSERT INTO players(id, custom_id, created, last_login) VALUES($id, $cid, $now, $now) ON CONFLICT DO NOTHING",
                ("$id", id), ("$cid", customId), ("$now", now)) == 0)
            {
                if (SignIn(c, tx, customId, now, fresh) is { } twin) return twin;
                id = Secrets.NewPlayerId(clock.GetUtcNow());
            }
            c.Exec(tx, NewBalances, ("$id", id));
            return new LoginOutcome(new Player(id, customId, null, now, now), true, null, sessions.Issue(c, tx, id, fresh));
        });
    }

    /// <summary>Every stored balance of a new account at 0, in one statement.</summary>
    private static readonly string NewBalances = "INSERT INTO balances(player_id, currency, amount) VALUES " +
        string.Join(", ", Currencies.Stored.Select(cur => $"($id, '{cur}', 0)"));

    /// <returns>null when the custom id has no account.</returns>
    private LoginOutcome? SignIn(DbConnection c, DbTransaction tx, string customId, string now, SessionStore.Fresh fresh)
    {
        var existing = FindByCustomId(c, tx, customId);
        if (existing is null) return null;
        c.Exec(tx, "UPDATE players SET last_login=$now WHERE id=$id", ("$now", now), ("$id", existing.Id));
        return new LoginOutcome(existing with { LastLogin = now }, false, existing.LastLogin, sessions.Issue(c, tx, existing.Id, fresh));
    }

    public Player? Get(string playerId) => db.Read(c => c.Query(null,
        "SELECT id, custom_id, display_name, created, last_login FROM players WHERE id=$id", Map, ("$id", playerId)).FirstOrDefault());

    /// <summary>Sets a display name unique without regard to letter case.</summary>
    /// <returns>false when another player holds the name.</returns>
    /// <summary>Sets the name unless another player holds one that looks the same (<see cref="DisplayNames.Key"/>).</summary>
    public Task<bool> SetDisplayNameAsync(string playerId, string name) => db.WriteAsync((c, tx) =>
    {
        RekeyNames(c, tx);
        var key = DisplayNames.Key(name);
        var shape = DisplayNames.Shape(name);
        var holder = c.Scalar<string>(tx, "SELECT id FROM players WHERE (display_name_key=$k OR display_name_shape=$s) AND id<>$id LIMIT 1",
            ("$k", key), ("$s", shape), ("$id", playerId));
        if (holder is not null) return false;
        c.Exec(tx, "UPDATE players SET display_name=$n, display_name_key=$k, display_name_shape=$s WHERE id=$id",
            ("$n", name), ("$k", key), ("$s", shape), ("$id", playerId));
        return true;
    });

    private bool _rekeyed;

    // Names set before keys were skeletons keep a key in capitals; each gets its skeleton once
    // (a name whose skeleton another already holds keeps its old key, so nothing is lost).
    private void RekeyNames(DbConnection c, DbTransaction tx)
    {
        if (_rekeyed) return;
        var old = c.Query(tx, "SELECT id, display_name FROM players WHERE display_name IS NOT NULL AND (display_name_key IS NULL OR display_name_key NOT LIKE 's1:%') ORDER BY created, id",
            r => (Id: r.GetString(0), Name: r.GetString(1)));
        foreach (var (id, name) in old)
        {
            var (key, shape) = (DisplayNames.Key(name), DisplayNames.Shape(name));
            if (c.Scalar<long>(tx, "SELECT COUNT(*) FROM players WHERE display_name_key=$k", ("$k", key)) == 0)
                c.Exec(tx, "UPDATE players SET display_name_key=$k, display_name_shape=$s WHERE id=$id", ("$k", key), ("$s", shape), ("$id", id));
        }
        _rekeyed = true;
    }

    private const string FindByCustomIdSql = "SELECT id, custom_id, display_name, created, last_login FROM players WHERE custom_id=$cid";

    private static Player? FindByCustomId(DbConnection c, DbTransaction? tx, string customId) =>
        c.Query(tx, FindByCustomIdSql, Map, ("$cid", customId)).FirstOrDefault();

    private static Player Map(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.StringOrNull(2), r.GetString(3), r.StringOrNull(4));
}
