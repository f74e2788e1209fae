namespace VornBlast.Server.Money;

/// <summary>What may leave the game and when (section "Rewards").</summary>
public sealed class WithdrawalOptions
{
    /// <summary>Daily cap of sats paid out, per player and per payee.</summary>
    public int DailyRedeemLimit { get; set; } = 200;

    /// <summary>Daily cap of Zuvo paid out to the wallet, per player and per wallet address.</summary>
    public int DailyZuvoPayoutLimit { get; set; } = 100;

    /// <summary>Level wins the server must have booked before an account may withdraw.</summary>
    public int PayoutHoldLevelWins { get; set; } = 5;
}
