namespace VornBlast.Game.Backend.Cloud;

/// <summary>The labels the game sends with each "UpdateBalance" credit; the server decides the amount it pays.</summary>
public static class BalanceUpdateType
{
    public const string ON_COMPLETE = "Adding Zuvo On Complete";
    public const string ON_FAILED = "Adding Zuvo On Failed";
    public const string SPIN_WHEEL = "SPIN WHEEL";
    public const string SHARE_ON_X = "SHARE ON x";
}
