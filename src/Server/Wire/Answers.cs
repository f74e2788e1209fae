using VornBlast.Server.Accounts;
using VornBlast.Server.Inventory;
using VornBlast.Server.Statistics;

namespace VornBlast.Server.Wire;

// Answers that used to be anonymous objects: named so the compiled JSON shapes can list them.
// Keys and their order are the anonymous objects' own.

public sealed record LeaderboardAnswerWire(List<LeaderboardEntryWire> Leaderboard, int Version, string? NextReset);

public sealed record AccountInfoAnswerWire(AccountWire AccountInfo);

public sealed record InventoryAnswerWire(List<ItemInstanceWire> Inventory, Dictionary<string, int> VirtualCurrency);

public sealed record ZbdTokenWire(string? access_token, string token_type, int expires_in, string scope);

public sealed record ZbdOAuthErrorWire(string? error, string? error_description);

public sealed record ZbdUserWire(bool success, ZbdUserWire.Account data)
{
    public sealed record Account(string id, string email, string gamertag);
}

public sealed record ZbdRefusalWire(bool success, string message);

public sealed record WorldTimeWire(
    string abbreviation, string client_ip, string datetime, int day_of_week, int day_of_year, bool dst,
    int dst_offset, int raw_offset, string timezone, long unixtime, string utc_datetime, string utc_offset, int week_number);
