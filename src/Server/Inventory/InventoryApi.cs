/*
 * Maps the inventory endpoint onto the client route group and answers it with the calling player's
 * items and currency amounts, both looked up by the player id taken from the request context.
 */
using VornBlast.Server.Accounts;
using VornBlast.Server.Points;
using VornBlast.Server.Sessions;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Inventory;

public static class InventoryApi
{
    public static RouteGroupBuilder MapInventory(this RouteGroupBuilder client)
    {
        client.MapPost("/GetUserInventory", GetUserInventory);
        return client;
    }

    private static async Task<IResult> GetUserInventory(HttpContext ctx, InventoryStore inventory, Database db, TimeProvider clock, WireOptions options)
    {
        // Awaited before the lookups, so a body that makes it throw costs no inventory or currency
        // read.
        await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes); // validates the body even though nothing is read from it
        var player = ctx.PlayerId();
        var items = inventory.List(player);
        var currency = db.Read(c => VirtualCurrency.Of(c, null, player, clock.GetUtcNow()));
        return WireResult.Ok(new InventoryAnswerWire(items, currency));
    }
}
