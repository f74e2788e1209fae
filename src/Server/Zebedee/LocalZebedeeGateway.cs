
namespace VornBlast.Server.Zebedee;

/// <summary>The in-process stand-in of ZEBEDEE's token and user endpoints.</summary>
public sealed class LocalZebedeeGateway(ZebedeeOAuth oauth, ZebedeeOptions options) : IZebedeeGateway
{
    public async Task<(ZbdAccount? Account, string? Error)> ExchangeAsync(string clientId, string verifier, string redirectUri, string code)
    {
        var token = await oauth.ExchangeAsync(clientId, options.ClientSecret, "authorization_code", code, verifier, redirectUri);
        if (!token.Ok) return (null, token.ErrorDescription);
        // UserOf finds only tokens that are stored and unexpired, so null is possible even after a
        // successful exchange.
        var account = oauth.UserOf(token.AccessToken);
        return account is null ? (null, "The ZEBEDEE account could not be read.") : (account, null);
    }
}
