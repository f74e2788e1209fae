/*
 * Exposes the client's operations as typed methods that hand an operation name and a request to
 * Call, which posts it and later runs one of the two callbacks on the main thread. Login goes out
 * without a ticket and stores the one it receives; the other operations fail with NotLoggedIn
 * until that has happened. Only ExecuteCloudScript lets its caller choose resends and a request
 * id.
 */
using VornBlast.Game.Backend.Wire;

namespace VornBlast.Game.Backend;

// One method per client operation the game uses.
public sealed partial class PlayFabClient
{
    /// <summary>Logs in with the device's identity; the answer's ticket authorises every later call.</summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult>? onSuccess, Action<PlayFabError>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The copy takes the title id from Settings when the request has none, leaving the
        // caller's object unchanged. Fields are copied by hand, so one added to the request type
        // must be added here or it is not sent.
        var sent = new LoginWithCustomIDRequest
        {
            TitleId = request.TitleId ?? Settings.TitleId,
            CustomId = request.CustomId,
            CreateAccount = request.CreateAccount,
            InfoRequestParameters = request.InfoRequestParameters,
        };
        // Kept with the ticket so that ReloginAsync can later post the same login again.
        var body = PlayFabJson.Serialize(sent);
        Call<LoginWithCustomIDRequest, LoginResult>("LoginWithCustomID", sent, authenticated: false, onSuccess, onError,
            check: r => string.IsNullOrEmpty(r.SessionTicket)
                ? new PlayFabError { HttpCode = 200, Error = PlayFabError.UnreadableAnswer, ErrorMessage = "The login answer carries no session ticket." }
                : null,
            beforeSuccess: r =>
            {
                // Runs on the main thread before onSuccess, so that callback can already make
                // authenticated calls and read PlayFabId.
                TakeTicket(r.SessionTicket!, body);
                PlayFabId = r.PlayFabId;
            });
    }

    public void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult>? onSuccess, Action<PlayFabError>? onError)
        => Call("GetAccountInfo", request, authenticated: true, onSuccess, onError);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult>? onSuccess, Action<PlayFabError>? onError)
        => Call("UpdateUserTitleDisplayName", request, authenticated: true, onSuccess, onError);

    /// <summary>
    /// Sent with Resend.Never and no request id: when the answer is lost, onError runs although the
    /// server may have applied the update.
    /// </summary>
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onSuccess, Action<PlayFabError>? onError)
        => Call("UpdatePlayerStatistics", request, authenticated: true, onSuccess, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onSuccess, Action<PlayFabError>? onError)
        => Call("GetLeaderboard", request, authenticated: true, onSuccess, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult>? onSuccess, Action<PlayFabError>? onError)
        => Call("GetLeaderboardAroundPlayer", request, authenticated: true, onSuccess, onError);

    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult>? onSuccess, Action<PlayFabError>? onError)
        => Call("GetUserInventory", request, authenticated: true, onSuccess, onError);

    /// <summary>
    /// Runs a cloud function. A function that failed (the answer's Error is set) reaches
    /// <paramref name="onError"/>, not <paramref name="onSuccess"/>.
    /// <paramref name="secrets"/> are argument texts that must never be logged.
    /// </summary>
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult>? onSuccess, Action<PlayFabError>? onError,
        IReadOnlyList<string>? secrets = null, string? requestId = null, Resend resend = Resend.Few, Action? onPending = null)
        => Call("ExecuteCloudScript", request, authenticated: true, onSuccess, onError, secrets, check: FunctionFailure,
            requestId: requestId, resend: resend, onPending: onPending);

    /// <summary>
    /// SendAsync applies this to each decoded result. A failure such as JavascriptException carries
    /// code 200 and is not Transient, so the function is not run again even under
    /// Resend.UntilAnswered.
    /// </summary>
    static PlayFabError? FunctionFailure(ExecuteCloudScriptResult result)
    {
        if (result.Error == null) return null;
        // The service's stack trace stays out of the report.
        var name = string.IsNullOrEmpty(result.Error.Error) ? "CloudScriptError" : result.Error.Error;
        // For example, JavascriptException without a message gives code 1099 and its own name as
        // the message; an unnamed error becomes CloudScriptError with code 0.
        return new PlayFabError
        {
            HttpCode = 200,
            HttpStatus = "OK",
            Error = name,
            ErrorCode = name switch { "JavascriptException" => 1099, "CloudScriptNotFound" => 1136, _ => 0 },
            ErrorMessage = result.Error.Message ?? name,
        };
    }
}
