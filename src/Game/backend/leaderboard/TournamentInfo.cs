using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Backend.Leaderboard;

/// <summary>The answer of "getTournament": the entry fee in Zuvo, the prize in sats, when the
/// running period ends and who won the last one.</summary>
public sealed class TournamentInfo
{
    public bool success;
    public int fee;
    public int prize;
    public DateTime? ends;
    public string lastWinner = "";
    public int lastPrize;

    public static TournamentInfo FromJson(string json)
    {
        var r = new TournamentInfo();
        if (CloudResultReader.Object(json) is not { } o) return r;
        r.success = CloudResultReader.Flag(o, "success");
        r.fee = CloudResultReader.Int(o, "fee");
        r.prize = CloudResultReader.Int(o, "prize");
        r.lastWinner = CloudResultReader.Text(o, "lastWinner");
        r.lastPrize = CloudResultReader.Int(o, "lastPrize");
        if (DateTime.TryParse(CloudResultReader.Text(o, "ends"), System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t))
            r.ends = t;
        return r;
    }
}
