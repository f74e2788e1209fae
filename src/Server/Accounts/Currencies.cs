namespace VornBlast.Server.Accounts;

/// <summary>Balance codes. "PT" is the withdrawable points ledger, "BTC" and "ZVO" the wallet
/// balances; "SR" (redeemed today) is not a balance but is shown beside "PT".</summary>
public static class Currencies
{
    public const string Points = "PT";
    public const string SatsRedeemed = "SR";
    public const string Sats = "BTC";
    public const string Zuvo = "ZVO";

    public static readonly string[] Stored = [Points, Sats, Zuvo];
}
