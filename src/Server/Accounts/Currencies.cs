namespace VornBlast.Server.Accounts;

/// <summary>Balance codes. A player has one sats balance, "BTC": the wallet shows it and the
/// points ledger ("PT" in the login and inventory answers) is the same figure, so both
/// withdrawal paths draw on what the server's reward rules credited. "SR" (redeemed today)
/// is not a balance but is shown beside "PT".</summary>
public static class Currencies
{
    public const string Points = "PT";
    public const string SatsRedeemed = "SR";
    public const string Sats = "BTC";
    public const string Zuvo = "ZVO";

    /// <summary>Balances every new account starts with. Accounts made before the points and
    /// sats were one keep a "PT" row that nothing reads any more.</summary>
    public static readonly string[] Stored = [Sats, Zuvo];
}
