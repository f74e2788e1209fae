using System.Text.Json;

namespace VornBlast.Server.RealtimeDb;

/// <summary>
/// What a player's record may hold: the gamer tag, nothing else. Contact details such as an
/// e-mail address stay out of a store other players can read.
/// </summary>
public static class PlayerRecord
{
    public const int MaxTagLength = 64;

    /// <summary>Null for an acceptable record, otherwise what is wrong with it.</summary>
    public static string? Problem(JsonElement record)
    {
        if (record.ValueKind != JsonValueKind.Object) return "A player record is a JSON object.";
        foreach (var p in record.EnumerateObject())
        {
            if (p.Name != "GamerTag") return $"A player record holds only GamerTag, not {p.Name}.";
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length is 0 or > MaxTagLength)
                return $"GamerTag is a text of 1 to {MaxTagLength} characters.";
        }
        return null;
    }
}
