using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Wheel;

/// <summary>
/// Spins the server drew and holds. A sats piece stays held until "SPIN WHEEL" pays it; any
/// other piece is settled when drawn (the game credits it locally). While a sats spin is held,
/// drawing again answers the same spin, so reopening the wheel cannot re-roll a prize.
/// </summary>
public sealed class WheelSpins
{
    public sealed record Spin(string Id, int Piece, string Kind, int Amount, bool Settled);

    public static Spin? Held(SqliteConnection c, SqliteTransaction? tx, string playerId) =>
        c.Query(tx, "SELECT id, piece, kind, amount FROM wheel_spins WHERE player_id=$p AND settled IS NULL ORDER BY drawn DESC LIMIT 1",
            r => new Spin(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), false), ("$p", playerId)).FirstOrDefault();

    public static void Insert(SqliteConnection c, SqliteTransaction tx, string playerId, Spin spin, DateTimeOffset now) =>
        c.Exec(tx, "INSERT INTO wheel_spins(id, player_id, piece, kind, amount, drawn, settled) VALUES($id, $p, $piece, $k, $a, $t, $s)",
            ("$id", spin.Id), ("$p", playerId), ("$piece", spin.Piece), ("$k", spin.Kind), ("$a", spin.Amount),
            ("$t", Stamp.Db(now)), ("$s", spin.Settled ? Stamp.Db(now) : null));

    /// <summary>
    /// Settles the player's held sats spin for <paramref name="amount"/>; refuses when there is
    /// none, when <paramref name="spinId"/> names another spin, or when the amount is not the
    /// drawn one. Runs inside the transaction that pays it, so a spin pays once.
    /// </summary>
    public static void Settle(SqliteConnection c, SqliteTransaction tx, string playerId, string? spinId, int amount, DateTimeOffset now)
    {
        var held = Held(c, tx, playerId) ?? throw new DomainRefusal("Spin the wheel first: there is no prize waiting.");
        if (spinId is not null && spinId != held.Id) throw new DomainRefusal("That spin was already paid or is not yours.");
        if (held.Amount != amount) throw new DomainRefusal($"This spin pays {held.Amount}, not {amount}.");
        var changed = c.Exec(tx, "UPDATE wheel_spins SET settled=$t WHERE id=$id AND player_id=$p AND settled IS NULL",
            ("$t", Stamp.Db(now)), ("$id", held.Id), ("$p", playerId));
        if (changed == 0) throw new DomainRefusal("That spin was already paid.");
    }
}
