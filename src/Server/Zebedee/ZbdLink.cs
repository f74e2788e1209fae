/*
 * Keeps at most one linked ZEBEDEE account per player in zbd_links, read by player id and written
 * inside the caller's transaction.
 */
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Zebedee;

/// <summary>The ZEBEDEE account a player linked through "getUserData".</summary>
public sealed record ZbdLink(string ZbdUserId, string Gamertag, string Email)
{
    /// <summary>
    /// Null when the player has no link. Columns are read by position, so the SELECT order must
    /// follow the constructor's.
    /// </summary>
    public static ZbdLink? Of(DbConnection c, DbTransaction? tx, string playerId) => c.Query(tx,
        "SELECT zbd_user_id, gamertag, email FROM zbd_links WHERE player_id=$p",
        r => new ZbdLink(r.GetString(0), r.GetString(1), r.GetString(2)), ("$p", playerId)).FirstOrDefault();

    /// <summary>
    /// Linking again replaces the whole row, linked_at included. The upsert relies on player_id
    /// being unique in the table.
    /// </summary>
    public static void Save(DbConnection c, DbTransaction tx, string playerId, ZbdLink link, DateTimeOffset now) => c.Exec(tx,
        """
        INSERT INTO zbd_links(player_id, zbd_user_id, gamertag, email, linked_at) VALUES($p, $u, $g, $e, $t)
        ON CONFLICT(player_id) DO UPDATE SET zbd_user_id=$u, gamertag=$g, email=$e, linked_at=$t
        """,
        ("$p", playerId), ("$u", link.ZbdUserId), ("$g", link.Gamertag), ("$e", link.Email), ("$t", Stamp.Db(now)));
}
