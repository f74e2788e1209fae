/*
 * Holds the point values that CloudScript sets and counts or lists its callbacks, so tests can
 * assert on them afterwards.
 */
using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Tests.Backend;

public sealed class FakeLedger : IPointsLedger
{
    public int Totalsats { get; set; }
    public int satsRedeemed { get; set; }
    public int Booked;
    public readonly List<string> Notices = [];

    public void OnWithdrawBooked() => Booked++;
    public int LimitUsedUp;

    public void ShowWithdrawNotice(string text) => Notices.Add(text);
    public void OnLimitUsedUp() => LimitUsedUp++;
}
