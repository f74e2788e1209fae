using VornBlast.Server.Inventory;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Accounts;

// The account answers' records, in the hosted backend's key order. They are only shapes,
// so they share this file instead of one file each.

public sealed record LoginWire(
    string SessionTicket, string PlayFabId, bool NewlyCreated, SettingsWire SettingsForUser,
    string LastLoginTime, InfoPayload? InfoResultPayload);

public sealed record SettingsWire(bool NeedsAttribution, bool GatherDeviceInfo, bool GatherFocusInfo);

public sealed record InfoPayload(
    AccountWire? AccountInfo, List<ItemInstanceWire>? UserInventory, Dictionary<string, int>? UserVirtualCurrency,
    int UserDataVersion, int UserReadOnlyDataVersion,
    ProfileWire? PlayerProfile);

public sealed record AccountWire(string PlayFabId, string Created, TitleInfoWire TitleInfo, CustomIdInfoWire CustomIdInfo)
{
    /// <summary>
    /// Created fills three fields: the account's Created, the title's Created and FirstLogin. A
    /// null LastLogin stays null and is not passed to Stamp.Wire.
    /// </summary>
    public static AccountWire Of(Player p) => new(
        p.Id, Stamp.Wire(p.Created),
        new TitleInfoWire(p.DisplayName, "CustomId", Stamp.Wire(p.Created), p.LastLogin is null ? null : Stamp.Wire(p.LastLogin), Stamp.Wire(p.Created), false),
        new CustomIdInfoWire(p.CustomId));
}

public sealed record TitleInfoWire(string? DisplayName, string Origination, string Created, string? LastLogin, string FirstLogin, bool isBanned);

public sealed record CustomIdInfoWire(string CustomId);

// Named (not anonymous) so the compiled JSON shapes can list it; keys and their order are the anonymous object's own.
public sealed record AccountInfoAnswerWire(AccountWire AccountInfo);
