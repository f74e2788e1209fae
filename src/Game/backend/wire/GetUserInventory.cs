/*
 * Holds the inventory answer: the player's items and currency balances, both empty rather than
 * null when the answer omits them.
 */
namespace VornBlast.Game.Backend.Wire;

/// <summary>No keys: the logged-in player's inventory.</summary>
public sealed class GetUserInventoryRequest
{
}

public sealed class GetUserInventoryResult
{
    public List<ItemInstance> Inventory { get; set; } = [];
    /// <summary>
    /// Balances by currency code; indexing a code that is absent throws, so look it up with
    /// TryGetValue.
    /// </summary>
    public Dictionary<string, int> VirtualCurrency { get; set; } = [];
}

public sealed class ItemInstance
{
    public string? ItemId { get; set; }
    public string? ItemInstanceId { get; set; }
    public string? ItemClass { get; set; }
    public string? DisplayName { get; set; }
    public string? Annotation { get; set; }
    public DateTime? PurchaseDate { get; set; }
    public int UnitPrice { get; set; }
    public string? CatalogVersion { get; set; }
}
