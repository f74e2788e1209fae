using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;

namespace VornBlast.Game.Backend;

/// <summary>
/// Static reach to the current host's configured <see cref="PlayFabClient"/>, for the scene
/// components that call the backend. The composition root configures it at start.
/// A call made before that fails through its error callback, like any other failure.
/// </summary>
public static class PlayFabClientAPI
{
    // the current host's client
    static PlayFabClient? client => HostSlot<PlayFabClient>.Value;

    public static void Configure(PlayFabClient? configured) => HostSlot<PlayFabClient>.Value = configured;

    public static PlayFabClient? Client => client;

    public static PlayFabSettings? Settings => client?.Settings;

    public static bool IsClientLoggedIn() => client?.IsClientLoggedIn() ?? false;

    public static void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.LoginWithCustomID(request, onSuccess, onError);
    }

    public static void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.GetAccountInfo(request, onSuccess, onError);
    }

    public static void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.UpdateUserTitleDisplayName(request, onSuccess, onError);
    }

    public static void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.UpdatePlayerStatistics(request, onSuccess, onError);
    }

    public static void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.GetLeaderboard(request, onSuccess, onError);
    }

    public static void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.GetLeaderboardAroundPlayer(request, onSuccess, onError);
    }

    public static void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.ExecuteCloudScript(request, onSuccess, onError);
    }

    public static void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult>? onSuccess, Action<PlayFabError>? onError)
    {
        if (Ready(onError)) client!.GetUserInventory(request, onSuccess, onError);
    }

    // Without a client there is no main-thread queue to deliver through, so the error
    // is reported right away; it still never throws into the caller.
    static bool Ready(Action<PlayFabError>? onError)
    {
        if (client != null) return true;
        onError?.Invoke(new PlayFabError { Error = PlayFabError.InvalidConfiguration, ErrorMessage = "The backend client is not configured." });
        return false;
    }
}
