// Wire records of one operation live together: they are plain shapes of its request
// and answer, declared in the order their keys go on the wire.
namespace VornBlast.Game.Backend.Wire;

public sealed class LoginWithCustomIDRequest
{
    /// <summary>Left null, the client sends its configured title id.</summary>
    public string? TitleId { get; set; }
    public string? CustomId { get; set; }
    public bool? CreateAccount { get; set; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

/// <summary>What the login answer should carry besides the login itself; every flag is sent.</summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    /// <summary>The login's usual request: the player's virtual currencies and nothing else.</summary>
    public static GetPlayerCombinedInfoRequestParams VirtualCurrency() => new() { GetUserVirtualCurrency = true };

    public bool GetUserAccountInfo { get; set; }
    public bool GetUserInventory { get; set; }
    public bool GetUserVirtualCurrency { get; set; }
    public bool GetUserData { get; set; }
    public bool GetUserReadOnlyData { get; set; }
    public bool GetCharacterInventories { get; set; }
    public bool GetCharacterList { get; set; }
    public bool GetTitleData { get; set; }
    public bool GetPlayerStatistics { get; set; }
    public bool GetPlayerProfile { get; set; }
}

public sealed class LoginResult
{
    public string? PlayFabId { get; set; }
    /// <summary>Secret: authorises every later call. Never log it.</summary>
    public string? SessionTicket { get; set; }
    public bool NewlyCreated { get; set; }
    public DateTime? LastLoginTime { get; set; }
    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }
}

public sealed class GetPlayerCombinedInfoResultPayload
{
    public Dictionary<string, int>? UserVirtualCurrency { get; set; }
    public List<ItemInstance>? UserInventory { get; set; }
}
