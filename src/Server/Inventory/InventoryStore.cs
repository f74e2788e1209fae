/*
 * Reads and writes the items table. Listing works alone or on a caller's connection, while
 * granting needs the caller's open transaction, so an item is stored or rolled back together with
 * the caller's other changes. Both return the same wire record.
 */
using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Inventory;

/// <summary>Items granted to players (the referral badge, for now).</summary>
public sealed class InventoryStore(Database db, TimeProvider clock)
{
    public List<ItemInstanceWire> List(string playerId) => db.Read(c => List(c, null, playerId));

    /// <summary>
    /// Pass the transaction to see items granted earlier in it. The instance id breaks ties between
    /// equal purchase dates, which keeps the order stable from call to call.
    /// </summary>
    public static List<ItemInstanceWire> List(DbConnection c, DbTransaction? tx, string playerId) => c.Query(tx,
        """
        SELECT item_id, instance_id, item_class, display_name, annotation, purchase_date, unit_price, catalog_version
        FROM items WHERE player_id=$p ORDER BY purchase_date, instance_id
        """,
        r => new ItemInstanceWire(r.GetString(0), r.GetString(1), r.StringOrNull(2), r.StringOrNull(3), r.StringOrNull(4),
            Stamp.Wire(r.GetString(5)), r.GetInt64(6), r.StringOrNull(7)),
        ("$p", playerId));

    /// <summary>
    /// Each call inserts a new instance, even for an item the player already holds; a grant meant
    /// to happen once must be guarded by the caller.
    /// </summary>
    public ItemInstanceWire Grant(DbConnection c, DbTransaction tx, string playerId, string itemId, string itemClass,
        string displayName, string annotation, string catalogVersion)
    {
        // Eight random bytes give 16 upper-case hex digits.
        var id = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var now = clock.GetUtcNow();
        c.Exec(tx,
            """
            INSERT INTO items(instance_id, player_id, item_id, item_class, display_name, annotation, catalog_version, unit_price, purchase_date)
            VALUES($i, $p, $item, $cls, $dn, $ann, $cv, 0, $t)
            """,
            ("$i", id), ("$p", playerId), ("$item", itemId), ("$cls", itemClass), ("$dn", displayName), ("$ann", annotation),
            ("$cv", catalogVersion), ("$t", Stamp.Db(now)));
        // Built from the inserted values without reading the row back, so a change to the columns
        // above must be repeated here.
        return new ItemInstanceWire(itemId, id, itemClass, displayName, annotation, Stamp.Wire(now), 0, catalogVersion);
    }
}
