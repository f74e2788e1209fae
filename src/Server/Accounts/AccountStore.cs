using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Accounts;

/// <summary>Accounts, keyed by custom id, and their display names.</summary>
public sealed class AccountStore(Database db, TimeProvider clock, SessionStore sessions)
{
    public sealed record LoginOutcome(Player Player, bool NewlyCreated, string? PreviousLogin, string Ticket);

    /// <summary>The account of a custom id, read without taking the write slot.</summary>
    public Player? FindByCustomId(string customId) => db.Read(c => FindByCustomId(c, null, customId));

    /// <summary>Signs in (creating the account when allowed) and issues the session ticket in
    /// one transaction. A login that would write nothing (an unknown id that may not be
    /// created) is answered from a read.</summary>
    /// <returns>null when the account does not exist and may not be created.</returns>
    public async Task<LoginOutcome?> LoginAsync(string customId, bool createAccount)
    {
        if (!createAccount && FindByCustomId(customId) is null) return null;
        // Its only rule is the custom id's unique key: a racing twin fails on it and is run again.
        return await db.WriteKeyedAsync((c, tx) =>
        {
            var now = Stamp.Db(clock.GetUtcNow());
            var existing = FindByCustomId(c, tx, customId);
            if (existing is not null)
            {
                c.Exec(tx, "UPDATE players SET last_login=$now WHERE id=$id", ("$now", now), ("$id", existing.Id));
                return new LoginOutcome(existing with { LastLogin = now }, false, existing.LastLogin, sessions.Issue(c, tx, existing.Id));
            }
            if (!createAccount) return null;

            // An id already taken (another instance, or a clock set back since the last start) draws again.
            string id;
            do id = Secrets.NewPlayerId(clock.GetUtcNow());
            while (c.Exec(tx, "INSERT INTO players(id, custom_id, created, last_login) VALUES($id, $cid, $now, $now) ON CONFLICT(id) DO NOTHING",
                ("$id", id), ("$cid", customId), ("$now", now)) == 0);
            foreach (var currency in Currencies.Stored)
                c.Exec(tx, "INSERT INTO balances(player_id, currency, amount) VALUES($id, $cur, 0)", ("$id", id), ("$cur", currency));
            return (LoginOutcome?)new LoginOutcome(new Player(id, customId, null, now, now), true, null, sessions.Issue(c, tx, id));
        });
    }

    public Player? Get(string playerId) => db.Read(c => c.Query(null,
        "SELECT id, custom_id, display_name, created, last_login FROM players WHERE id=$id", Map, ("$id", playerId)).FirstOrDefault());

    /// <summary>Sets a display name unique without regard to letter case.</summary>
    /// <returns>false when another player holds the name.</returns>
    public Task<bool> SetDisplayNameAsync(string playerId, string name) => db.WriteAsync((c, tx) =>
    {
        var key = name.ToUpperInvariant();
        var holder = c.Scalar<string>(tx, "SELECT id FROM players WHERE display_name_key=$k", ("$k", key));
        if (holder is not null && holder != playerId) return false;
        c.Exec(tx, "UPDATE players SET display_name=$n, display_name_key=$k WHERE id=$id", ("$n", name), ("$k", key), ("$id", playerId));
        return true;
    });

    private static Player? FindByCustomId(DbConnection c, DbTransaction? tx, string customId) => c.Query(tx,
        "SELECT id, custom_id, display_name, created, last_login FROM players WHERE custom_id=$cid", Map, ("$cid", customId)).FirstOrDefault();

    private static Player Map(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.StringOrNull(2), r.GetString(3), r.StringOrNull(4));
}
