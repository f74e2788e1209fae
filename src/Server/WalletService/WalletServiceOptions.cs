namespace VornBlast.Server.WalletService;

/// <summary>The maker's wallet-service stand-in (section "WalletService").</summary>
public sealed class WalletServiceOptions
{
    /// <summary>The game's API key at the wallet service; the game sends it in the login address.</summary>
    public string ApiKey { get; set; } = "qsu";
    public string[] RedirectUris { get; set; } = [];
    public int TokenHours { get; set; } = 24;
}
