/*
 * Handles the game's "getUserData" call: it checks the arguments, has the gateway exchange the
 * code for an account, stores that account as the player's link and returns its e-mail and gamer
 * tag. Failures come back as an ordinary result with success false, and nothing is stored for
 * them.
 */
using VornBlast.Server.CloudScript;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Zebedee;

/// <summary>"getUserData": the server exchanges the player's ZEBEDEE code and keeps the link,
/// which "withdraw" pays out to.</summary>
public sealed class ZebedeeFunctions(Database db, IZebedeeGateway zebedee) : IFunctionArea
{
    public sealed record UserData(string email, string gamertag);

    public sealed record RootObject(string type, bool success, UserData data, string? message);

    public void Register(FunctionTable t) => t.Add("getUserData", GetUserData);

    private async Task<object> GetUserData(FunctionCall call)
    {
        // Missing arguments become empty strings, so they end in a refusal with a message rather
        // than a null further down.
        var clientId = call.Args.OptionalString("client_id") ?? "";
        var verifier = call.Args.OptionalString("code_verifier") ?? "";
        var grantType = call.Args.OptionalString("grant_type") ?? "";
        var redirectUri = call.Args.OptionalString("redirect_uri") ?? "";
        var code = call.Args.OptionalString("code") ?? "";
        if (grantType != "authorization_code") return Failed("grant_type must be authorization_code.");
        if (code.Length == 0) return Failed("The ZEBEDEE login did not return a code.");

        var (account, error) = await zebedee.ExchangeAsync(clientId, verifier, redirectUri, code);
        if (account is null) return Failed(error ?? "The ZEBEDEE login failed.");
        // The link goes to the player who made the call, not to one named in the arguments, and
        // replaces an earlier link.
        await db.WriteAsync((c, tx) => ZbdLink.Save(c, tx, call.PlayerId, new ZbdLink(account.Id, account.Gamertag, account.Email), call.Now));
        return new RootObject("getUserData", true, new UserData(account.Email, account.Gamertag), null);
    }

    /// <summary>
    /// Data is filled with empty strings, so the reply has the same shape on failure as on success.
    /// </summary>
    private static RootObject Failed(string message) => new("getUserData", false, new UserData("", ""), message);
}
