/*
 * Maps the login onto one route group and the account calls onto another, and turns request bodies
 * into AccountStore calls and wire answers. Login reads the account first, uses that read for the
 * ban check and the budgets, then passes it to the store, which signs in or creates the player and
 * issues the ticket. The other two handlers take the player id from the request context, never
 * from the body, so their group must run behind the session check.
 */
using VornBlast.Server.Inventory;
using VornBlast.Server.Limits;
using VornBlast.Server.Points;
using VornBlast.Server.Sessions;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Accounts;

/// <summary>Login, account info and display names.</summary>
public static class AccountsApi
{
    public static RouteGroupBuilder MapLogin(this RouteGroupBuilder open)
    {
        open.MapPost("/LoginWithCustomID", LoginWithCustomID);
        return open;
    }

    public static RouteGroupBuilder MapAccounts(this RouteGroupBuilder client)
    {
        client.MapPost("/GetAccountInfo", GetAccountInfo);
        client.MapPost("/UpdateUserTitleDisplayName", UpdateUserTitleDisplayName);
        return client;
    }

    private static async Task<IResult> LoginWithCustomID(HttpContext ctx, AccountStore accounts,
        RequestLimits limits, Database db, TimeProvider clock, WireOptions options, Bans bans)
    {
        var body = await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes);
        var titleId = body.RequiredString("TitleId");
        var customId = body.RequiredString("CustomId");
        var create = body.OptionalBool("CreateAccount") ?? false;
        var info = body.OptionalObject("InfoRequestParameters");
        var wantCurrency = info?.OptionalBool("GetUserVirtualCurrency") ?? false;
        var wantAccount = info?.OptionalBool("GetUserAccountInfo") ?? false;
        var wantInventory = info?.OptionalBool("GetUserInventory") ?? false;
        var wantProfile = info?.OptionalBool("GetPlayerProfile") ?? false;

        if (!string.Equals(titleId, options.TitleId, StringComparison.OrdinalIgnoreCase))
            throw new ApiException(400, "InvalidTitleId", ErrorCodes.InvalidTitleId, "Invalid title id.");
        if (customId.Length is < 1 or > 100)
            throw ApiException.InvalidParams("CustomId", "CustomId must be 1 to 100 characters.");
        // Taken after the body checks and before the first database read: a malformed request uses
        // none of this limit, and a refused one costs no query.
        limits.TakeLogin(ctx);
        // An unknown id that may not be created is answered from one read: no budget of its
        // own (the address's was taken), no write.
        var known = await accounts.FindByCustomIdAsync(customId);
        if (known is null && !create) throw AccountNotFound();
        // Bans go by player id, so an unknown custom id has none to look up. A banned player stops
        // here, before a ticket is issued or the last login changes.
        if (known is not null && bans.Reason(known.Id) is { } reason) throw ApiException.AccountBanned(reason);
        // With known null, create must be true by now, so registering marks just the logins about
        // to create an account.
        await limits.TakeLoginBudgetsAsync(ctx, customId, registering: known is null);

        // The store checks the earlier read again inside its write. NewlyCreated can therefore be
        // false although known was null, when a twin request registered the id in between; null
        // means a known account's row is gone.
        var outcome = await accounts.LoginAsync(customId, create, known) ?? throw AccountNotFound();
        var player = outcome.Player;
        var ticket = outcome.Ticket;

        InfoPayload? payload = null;
        if (info is not null)
        {
            var now = clock.GetUtcNow();
            // Parts not asked for stay null. A newly created account gets no profile even when one
            // was requested.
            payload = db.Read(c => new InfoPayload(
                wantAccount ? AccountWire.Of(player) : null,
                wantInventory ? InventoryStore.List(c, null, player.Id) : null,
                wantCurrency ? VirtualCurrency.Of(c, null, player.Id, now) : null,
                0, 0,
                wantProfile && !outcome.NewlyCreated ? new ProfileWire(player.Id, options.TitleId, player.DisplayName) : null));
        }

        // LastLoginTime is not nullable, so a player with no previous login gets
        // DateTimeOffset.MinValue.
        return WireResult.Ok(new LoginWire(
            ticket, player.Id, outcome.NewlyCreated,
            new SettingsWire(false, true, true),
            outcome.PreviousLogin is null ? Stamp.Wire(DateTimeOffset.MinValue) : Stamp.Wire(outcome.PreviousLogin),
            payload));
    }

    private static ApiException AccountNotFound() =>
        new(400, "AccountNotFound", ErrorCodes.AccountNotFound, "User not found");

    private static async Task<IResult> GetAccountInfo(HttpContext ctx, AccountStore accounts, WireOptions options)
    {
        await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes);
        // A session whose player has no account row is answered as not authenticated.
        var player = accounts.Get(ctx.PlayerId()) ?? throw ApiException.NotAuthenticated();
        return WireResult.Ok(new AccountInfoAnswerWire(AccountWire.Of(player)));
    }

    private static async Task<IResult> UpdateUserTitleDisplayName(HttpContext ctx, AccountStore accounts, WireOptions options)
    {
        var body = await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes);
        var (name, refusal) = DisplayNames.Normalize(body.RequiredString("DisplayName"));
        if (name is null) throw ApiException.InvalidParams("DisplayName", refusal!);
        if (!await accounts.SetDisplayNameAsync(ctx.PlayerId(), name))
            throw new ApiException(400, "NameNotAvailable", ErrorCodes.NameNotAvailable, "Name not available");
        // Returns the stored form, which can differ from what was sent: fullwidth "Ａｂｃ" comes back
        // as "Abc".
        return WireResult.Ok(new { DisplayName = name });
    }
}
