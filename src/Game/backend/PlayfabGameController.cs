using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Backend;

/// <summary>
/// The game's one long-lived backend component, on the persistent backend object
/// (<see cref="BackendServices"/>): it logs the player in silently with the installation's
/// identity, reads the ledger currencies from the login answer, makes sure the player has a
/// display name, logs in to the game-finance server ("createUser") and opens the home
/// screen's reward panels. A failed login never blocks play: a small status shows, a quiet
/// offline notice appears once, and the login is retried with a capped backoff and whenever
/// the player opens an online feature. Split by concern: this file the lifecycle and login,
/// <c>.Profile</c> the name, <c>.Panels</c> the panels; the points ledger lives in its own part.
/// </summary>
public sealed partial class PlayfabGameController : Component
{
    public enum LoginState { LoggingIn, LoggedIn, Offline, Banned }

    /// <summary>Seconds before the first retry; each failure doubles it up to <see cref="MAX_RETRY_DELAY"/>.</summary>
    public const float FIRST_RETRY_DELAY = 2f;
    public const float MAX_RETRY_DELAY = 60f;

    public const string OFFLINE_NOTICE = "Offline: rewards resume once you are connected.";
    public const string LOGGING_IN_TEXT = "Signing in…";
    public const string OFFLINE_TEXT = "Offline";
    public const string BANNED_TEXT = "Account suspended";
    /// <summary>Shown when the backend refuses a banned account; the server's reason follows.</summary>
    public const string BANNED_NOTICE = "Your account is suspended. Online rewards are closed to it.";

    public static PlayfabGameController? Instance { get => HostSlot<PlayfabGameController>.Value; private set => HostSlot<PlayfabGameController>.Value = value; }

    /// <summary>Applied only when the client settings hold no title id.</summary>
    public string titleId { get; set; } = "VB01";
    /// <summary>Sent with the login; asks for the virtual currencies.</summary>
    public GetPlayerCombinedInfoRequestParams info { get; set; } = GetPlayerCombinedInfoRequestParams.VirtualCurrency();

    // Totalsats and satsRedeemed, first set from the login answer ("PT", "SR"), are the ledger's.

    public LoginState state { get; private set; } = LoginState.LoggingIn;
    public bool isLoggedIn => state == LoginState.LoggedIn;
    /// <summary>Failed logins since the last success.</summary>
    public int failedLogins { get; private set; }
    public bool offlineNoticeShown { get; private set; }

    /// <summary>Raised on the main thread after each successful login.</summary>
    public event Action? onLoggedIn;
    /// <summary>Each successful login's answer, for what keeps something of it (the referral form's code).</summary>
    public event Action<LoginResult>? onLoginAnswer;

    bool loginInFlight;
    int retryGeneration;

    public override void Awake()
    {
        if (Instance is { IsAlive: true } first && first.Host == Host && first != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        AttachLedger();
        client = PlayFabClientAPI.Client;
        if (client != null) client.SessionRefused += OnSessionRefused;
    }

    public override void OnDestroy()
    {
        if (client != null) client.SessionRefused -= OnSessionRefused;
        if (Instance == this) Instance = null;
    }

    PlayFabClient? client;

    /// <summary>The last refusal's text when the account is banned, as the server gave it.</summary>
    public string? banMessage { get; private set; }

    // A ticket the backend no longer takes (it expired, or an operator ended it): log in again,
    // which tells a banned account why. A banned answer to any call says so at once.
    void OnSessionRefused(PlayFabError error)
    {
        if (!IsAlive || state == LoginState.Banned) return;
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

    public override void Start()
    {
        if (Instance != this) return;
        ShowStatus();
        if (PlayFabClientAPI.Settings is { } settings && string.IsNullOrEmpty(settings.TitleId)) settings.TitleId = titleId;
        Login();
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
        if (!IsAlive) return;
        Log.Info("Successfully logged in to PlayFab.");
        state = LoginState.LoggedIn;
        failedLogins = 0;
        Totalsats = Currency(result, "PT");
        satsRedeemed = Currency(result, "SR");
        CooldownFromLogin();
        GetPlayerProfile();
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
        if (!IsAlive) return;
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
        Timer.ScheduleRealtime(this, RetryDelay(failedLogins), () =>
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

    // The loading state: a small status line on the home screen, never a blocking overlay.
    void ShowStatus()
    {
        if (loadingCanvas is { IsAlive: true } status)
        {
            status.SetActive(state != LoginState.LoggedIn);
            if (status.GetComponent<Text>() is { } text)
                text.text = state switch { LoginState.Offline => OFFLINE_TEXT, LoginState.Banned => BANNED_TEXT, _ => LOGGING_IN_TEXT };
        }
    }
}
