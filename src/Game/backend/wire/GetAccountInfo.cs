namespace VornBlast.Game.Backend.Wire;

/// <summary>No keys: the answer is about the logged-in player.</summary>
public sealed class GetAccountInfoRequest
{
}

public sealed class GetAccountInfoResult
{
    public UserAccountInfo? AccountInfo { get; set; }
}

public sealed class UserAccountInfo
{
    public string? PlayFabId { get; set; }
    public DateTime? Created { get; set; }
    public UserTitleInfo? TitleInfo { get; set; }
}

public sealed class UserTitleInfo
{
    /// <summary>Null when the player never set one.</summary>
    public string? DisplayName { get; set; }
    public DateTime? Created { get; set; }
}
