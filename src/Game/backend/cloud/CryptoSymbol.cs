namespace VornBlast.Game.Backend.Cloud;

/// <summary>Currency symbols: the balance functions' `symbol` and the settings keys of the last known balances.</summary>
public static class CryptoSymbol
{
    /// <summary>The maker's token Zuvo.</summary>
    public const string ZVO = "ZVO";
    /// <summary>Sats.</summary>
    public const string BTC = "BTC";
}
