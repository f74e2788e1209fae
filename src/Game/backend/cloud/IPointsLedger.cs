namespace VornBlast.Game.Backend.Cloud;

/// <summary>
/// The locally held points ledger that the cloud answers adjust (the backend controller's
/// <see cref="SatsLedger"/>): withdrawable sats, sats redeemed today, and the withdraw notice.
/// </summary>
public interface IPointsLedger
{
    /// <summary>Withdrawable sats as last reported by the server.</summary>
    int Totalsats { get; set; }

    /// <summary>Sats redeemed today as last reported by the server.</summary>
    int satsRedeemed { get; set; }

    /// <summary>A "withdraw" answer reported the payment as booked.</summary>
    void OnWithdrawBooked();

    /// <summary>Shows the server's text of a "withdraw" answer to the player.</summary>
    void ShowWithdrawNotice(string text);

    /// <summary>The server refused a withdrawal because today's limit is used up.</summary>
    void OnLimitUsedUp();
}
