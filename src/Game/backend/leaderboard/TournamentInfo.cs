using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Backend.Leaderboard;

/// <summary>The answer of "getTournament": the entry fee in Zuvo, the prize in sats, when the
/// running period ends and who won the last one; the level, booster stock and number of runs a
/// period every player's runs get.</summary>
public sealed class TournamentInfo
{
    public bool success;
    /// <summary>The entry fee in Zuvo; null when the answer names none (0 is a free tournament).</summary>
    public int? fee;
    public int prize;
    public DateTime? ends;
    public string lastWinner = "";
    public int lastPrize;
    /// <summary>The level every run of the tournament plays; 0 when the answer names none.</summary>
    public int level;
    /// <summary>The stock of each booster a run starts with, by booster id; empty when the answer names none.</summary>
    public int[] boosters = [];
    /// <summary>Runs a player may play per period, and what the caller has left of them; null when the answer does not say.</summary>
    public int? attempts, attemptsLeft;

    public static TournamentInfo FromJson(string json)
    {
        var r = new TournamentInfo();
        if (CloudResultReader.Object(json) is not { } o) return r;
        r.success = CloudResultReader.Flag(o, "success");
        if (o.TryGetProperty("fee", out var fee) && fee.ValueKind == System.Text.Json.JsonValueKind.Number && fee.TryGetInt32(out var f) && f >= 0)
            r.fee = f;
        r.prize = CloudResultReader.Int(o, "prize");
        r.lastWinner = CloudResultReader.Text(o, "lastWinner");
        r.lastPrize = CloudResultReader.Int(o, "lastPrize");
        r.level = CloudResultReader.Int(o, "level");
        if (o.TryGetProperty("boosters", out var stock) && stock.ValueKind == System.Text.Json.JsonValueKind.Array
            && stock.GetArrayLength() == BoosterID.COUNT
            && stock.EnumerateArray().All(e => e.ValueKind == System.Text.Json.JsonValueKind.Number && e.TryGetInt32(out var n) && n >= 0))
            r.boosters = stock.EnumerateArray().Select(e => e.GetInt32()).ToArray();
        if (o.TryGetProperty("attempts", out _) && o.TryGetProperty("attemptsLeft", out _))
        {
            r.attempts = Math.Max(0, CloudResultReader.Int(o, "attempts"));
            r.attemptsLeft = Math.Clamp(CloudResultReader.Int(o, "attemptsLeft"), 0, r.attempts.Value);
        }
        if (DateTime.TryParse(CloudResultReader.Text(o, "ends"), System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var t))
            r.ends = t;
        return r;
    }
}
