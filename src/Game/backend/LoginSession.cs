using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Backend;

public enum LoginState { LoggingIn, LoggedIn, Offline, Banned }

/// <summary>
/// The player's session with the backend: the silent login with the installation's identity,
/// the login status line, and what happens when it fails. A failed login never blocks play: a
/// small status shows, a quiet offline notice appears once, and the login is retried with a
/// capped backoff and whenever the player opens an online feature. A refused ticket logs in
/// again; a banned account says so and stays out.
/// </summary>
public sealed class LoginSession
{
    /// <summary>Seconds before the first retry; each failure doubles it up to <see cref="MAX_RETRY_DELAY"/>.</summary>
    public const float FIRST_RETRY_DELAY = 2f;
    public const float MAX_RETRY_DELAY = 60f;

    public const string OFFLINE_NOTICE = "Offline: rewards resume once you are connected.";
    public const string LOGGING_IN_TEXT = "Signing in…";
    public const string OFFLINE_TEXT = "Offline";
    public const string BANNED_TEXT = "Account suspended";
    /// <summary>Shown when the backend refuses a banned account; the server's reason follows.</summary>
    public const string BANNED_NOTICE = "Your account is suspended. Online rewards are closed to it.";

    readonly PlayfabGameController owner;

    internal LoginSession(PlayfabGameController owner) => this.owner = owner;

    /// <summary>Applied only when the client settings hold no title id.</summary>
    public string titleId { get; set; } = "VB01";
    /// <summary>Sent with the login; asks for the virtual currencies.</summary>
    public GetPlayerCombinedInfoRequestParams info { get; set; } = GetPlayerCombinedInfoRequestParams.VirtualCurrency();

    public LoginState state { get; private set; } = LoginState.LoggingIn;
    public bool isLoggedIn => state == LoginState.LoggedIn;
    /// <summary>Failed logins since the last success.</summary>
    public int failedLogins { get; private set; }
    public bool offlineNoticeShown { get; private set; }
    /// <summary>The last refusal's text when the account is banned, as the server gave it.</summary>
    public string? banMessage { get; private set; }

    /// <summary>Raised on the main thread after each successful login.</summary>
    public event Action? onLoggedIn;
    /// <summary>Each successful login's answer, for what keeps something of it (the referral form's code).</summary>
    public event Action<LoginResult>? onLoginAnswer;

    bool loginInFlight;
    int retryGeneration;
    PlayFabClient? client;

    /// <summary>Listens to the client's refusals (the controller's first wake-up).</summary>
    internal void Attach()
    {
        client = PlayFabClientAPI.Client;
        if (client != null) client.SessionRefused += OnSessionRefused;
    }

    internal void Detach()
    {
        if (client != null) client.SessionRefused -= OnSessionRefused;
    }

    /// <summary>The controller's start: the status line, the title id, and the first login.</summary>
    internal void Start()
    {
        ShowStatus();
        if (PlayFabClientAPI.Settings is { } settings && string.IsNullOrEmpty(settings.TitleId)) settings.TitleId = titleId;
        Login();
    }

    // A ticket the backend no longer takes (it expired, or an operator ended it): log in again,
    // which tells a banned account why. A banned answer to any call says so at once.
    void OnSessionRefused(PlayFabError error)
    {
        if (!owner.IsAlive || state == LoginState.Banned) return;
        if (error.Error == PlayFabError.AccountBanned)
        {
            ShowBanned(error);
            return;
        }
        if (state != LoginState.LoggedIn) return;
        client?.ForgetLogin();
        state = LoginState.LoggingIn;
        Login();
    }

    void ShowBanned(PlayFabError error)
    {
        state = LoginState.Banned;
        banMessage = error.ErrorMessage.Length > 0 ? error.ErrorMessage : BANNED_NOTICE;
        client?.ForgetLogin();
        retryGeneration++;
        ShowStatus();
        Toast.ShowMessage(BANNED_NOTICE + " " + banMessage, 8f);
    }

    /// <summary>Logs in with the installation's identity; the first start creates the account.</summary>
    public void Login()
    {
        if (loginInFlight || state == LoginState.LoggedIn) return;
        if (BackendClient.installationId is not { Length: > 0 } id)
        {
            Log.Warn("No installation identity: playing offline");
            GoOffline(retry: false);
            return;
        }
        loginInFlight = true;
        retryGeneration++;
        state = LoginState.LoggingIn;
        ShowStatus();
        var request = new LoginWithCustomIDRequest { CustomId = id, CreateAccount = true, InfoRequestParameters = info };
        PlayFabClientAPI.LoginWithCustomID(request, OnLoginSuccess, OnLoginFailure);
    }

    void OnLoginSuccess(LoginResult result)
    {
        loginInFlight = false;
        if (!owner.IsAlive) return;
        Log.Info("Successfully logged in to PlayFab.");
        state = LoginState.LoggedIn;
        failedLogins = 0;
        owner.ledger.FromLogin(Currency(result, "PT"), Currency(result, "SR"));
        owner.profile.Fetch();
        ShowStatus();
        onLoginAnswer?.Invoke(result);
        CloudScript.instance?.OpenPendingLevelRun();
        loginPlexaServer();
        onLoggedIn?.Invoke();
    }

    static int Currency(LoginResult result, string code)
    {
        if (result.InfoResultPayload?.UserVirtualCurrency is { } currencies && currencies.TryGetValue(code, out int value)) return value;
        Log.Warn("The login answer carries no virtual currency " + code + "; using 0");
        return 0;
    }

    void OnLoginFailure(PlayFabError error)
    {
        loginInFlight = false;
        if (!owner.IsAlive) return;
        Log.Warn("Failed to log in to PlayFab. Error: " + error.GenerateErrorReport());
        if (error.Error == PlayFabError.AccountBanned)
        {
            ShowBanned(error);
            return;
        }
        // without a configured backend there is nothing to retry against
        GoOffline(retry: error.Error != PlayFabError.InvalidConfiguration);
    }

    void GoOffline(bool retry)
    {
        state = LoginState.Offline;
        failedLogins++;
        ShowStatus();
        if (!offlineNoticeShown)
        {
            offlineNoticeShown = true;
            Toast.ShowMessage(OFFLINE_NOTICE, 3f);
        }
        if (!retry) return;
        int generation = ++retryGeneration;
        owner.Timer.ScheduleRealtime(owner, RetryDelay(failedLogins), () =>
        {
            if (generation == retryGeneration) Login();
        });
    }

    /// <summary>2, 4, 8 … seconds, never more than a minute.</summary>
    public static float RetryDelay(int failures) =>
        Math.Min(MAX_RETRY_DELAY, FIRST_RETRY_DELAY * MathF.Pow(2, Math.Clamp(failures - 1, 0, 16)));

    /// <summary>An online feature was opened: when offline, try the login again now.</summary>
    public void EnsureOnline()
    {
        if (state == LoginState.Offline && BackendClient.installationId != null) Login();
    }

    /// <summary>The login to the game-finance server, then the Zuvo and the sats balance.</summary>
    public void loginPlexaServer()
    {
        Log.Debug("loginPlexaServer");
        CloudScript.instance?.CreateUser();
    }

    /// <summary>The loading state: a small status line on the home screen, never a blocking overlay.</summary>
    internal void ShowStatus()
    {
        if (owner.panels.home.loadingCanvas is { IsAlive: true } status)
        {
            status.SetActive(state != LoginState.LoggedIn);
            if (status.GetComponent<Text>() is { } text)
                text.text = state switch { LoginState.Offline => OFFLINE_TEXT, LoginState.Banned => BANNED_TEXT, _ => LOGGING_IN_TEXT };
        }
    }
}
