namespace VornBlast.Server.Zebedee;

/// <summary>How "getUserData" reaches ZEBEDEE: exchange the code (with the client secret,
/// which only the server holds) and read the account.</summary>
public interface IZebedeeGateway
{
    /// <returns>The account, or an error text for the player.</returns>
    Task<(ZbdAccount? Account, string? Error)> ExchangeAsync(string clientId, string verifier, string redirectUri, string code);
}
