namespace VornBlast.Server.Inventory;

/// <summary>An item as the wire shows it, keys in the hosted backend's order.</summary>
public sealed record ItemInstanceWire(
    string ItemId, string ItemInstanceId, string? ItemClass, string? DisplayName, string? Annotation,
    string PurchaseDate, long UnitPrice, string? CatalogVersion);
