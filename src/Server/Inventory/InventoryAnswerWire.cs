namespace VornBlast.Server.Inventory;

// Named (not anonymous) so the compiled JSON shapes can list it; keys and their order are the anonymous object's own.
public sealed record InventoryAnswerWire(List<ItemInstanceWire> Inventory, Dictionary<string, int> VirtualCurrency);
