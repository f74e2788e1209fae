using System.Security.Cryptography;
using System.Text;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Share;

namespace VornBlast.Game.Rewards;

/// <summary>
/// Links the player's ZEBEDEE account: OAuth 2 authorisation code with PKCE (S256) in the
/// system browser, the redirect back through the deep-link listener (or a link handed over
/// at start), and the code exchange on the server ("getUserData"), which keeps the link the
/// withdrawals pay to. The client never sees an access token or the client secret.
/// One controller per run: it survives scene changes, and a later one destroys itself.
/// </summary>
public sealed class ZBDLoginController : Component, IZebedeeLogin
{
    // Settings-store keys, kept sealed by CPrefs: a verifier in the clear would let anyone
    // who reads the store finish the player's login with a stolen code.
    public const string VERIFIER_KEY = "verifier";
    public const string STATE_KEY = "state";
    /// <summary>The redirect address of the latest attempt: the exchange must name the same one.</summary>
    public const string REDIRECT_KEY = "zbdRedirect";
    /// <summary>The linked account as last confirmed, so the screens show it after a restart.</summary>
    public const string TAG_KEY = "zbdTag";
    public const string EMAIL_KEY = "zbdEmail";

    public const string WAITING = "Sign in to ZEBEDEE in your browser…";
    public const string DENIED = "ZEBEDEE sign-in was declined.";
    public const string WRONG_STATE = "That sign-in did not come from this game's latest ZEBEDEE login. Please try again.";
    public const string NO_CODE = "ZEBEDEE did not send a sign-in code. Please try again.";
    public const string NO_BROWSER = "No browser to open the ZEBEDEE sign-in.";
    public const string UNREACHABLE = "Could not finish the ZEBEDEE sign-in: the game server did not answer.";

    public static ZBDLoginController? instance { get => HostSlot<ZBDLoginController>.Value; private set => HostSlot<ZBDLoginController>.Value = value; }

    public string baseUrl = "";
    public string clientId = "";
    public string redirectUrl = "";
    public string zbdTag = "";
    public string zbdEmail = "";
    public Text? emailText;
    public Text? GamerTagText;
    /// <summary>Progress and outcome of the login, for the player.</summary>
    public Text? statusText;
    public bool LoggedIn;
    public bool WannaUseFirebase;

    /// <summary>Raised after a confirmed link (the realtime-database record listens here).</summary>
    public static event Action<ZBDLoginController>? onLinked { add => L.linked += value; remove => L.linked -= value; }

    sealed class Listeners { public Action<ZBDLoginController>? linked; }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    /// <summary>The last progress or outcome text, also when no label shows it.</summary>
    public string status { get; private set; } = "";

    /// <summary>An exchange sent and not answered yet.</summary>
    public bool exchanging { get; private set; }

    IDeepLinks? links;

    public override void Awake()
    {
        // A controller of another host (an earlier test, a second window) does not count.
        if (instance is { IsAlive: true } other && other != this && other.Host == Host)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        var s = RewardServices.settings;
        if (baseUrl.Length == 0) baseUrl = s.zbdBaseUrl;
        if (clientId.Length == 0) clientId = s.zbdClientId;
        if (redirectUrl.Length == 0) redirectUrl = RewardServices.RedirectAddress(s.zbdRedirectPath);
        WannaUseFirebase |= s.zbdUseRealtimeDb;

        zbdTag = CPrefs.GetString(TAG_KEY, "");
        zbdEmail = CPrefs.GetString(EMAIL_KEY, "");
        LoggedIn = zbdTag.Length > 0;
        Show();

        links = RewardServices.deepLinks;
        if (links != null)
        {
            links.deepLinkActivated += onDeepLinkActivated;
            if (!string.IsNullOrEmpty(links.absoluteURL)) onDeepLinkActivated(links.absoluteURL);
        }
        if (CloudScript.instance != null) CloudScript.instance.zebedee = this;
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        if (links != null) links.deepLinkActivated -= onDeepLinkActivated;
        if (CloudScript.instance?.zebedee == this) CloudScript.instance.zebedee = null;
        instance = null;
    }

    /// <summary>Asked for when the server says no account is linked (and bound to the link
    /// button): the cached account is forgotten and a new browser login starts.</summary>
    public void LoginViaBrowser()
    {
        if (LoggedIn) ForgetLink();
        StartLogin();
    }

    /// <summary>Opens the authorisation page; only the newest attempt can complete.</summary>
    public void StartLogin()
    {
        if (baseUrl.Length == 0 || redirectUrl.Length == 0)
        {
            SetStatus(NO_BROWSER);
            Log.Warn("ZEBEDEE login is not configured");
            return;
        }
        var pkce = GeneratePKCE();
        var (verifier, challenge) = (pkce[0], pkce[1]);
        var state = Guid.NewGuid().ToString("D");
        LogMask.Hide(verifier);
        LogMask.Hide(state);
        CPrefs.SetString(VERIFIER_KEY, verifier);
        CPrefs.SetString(STATE_KEY, state);
        CPrefs.SetString(REDIRECT_KEY, redirectUrl);
        CPrefs.Save();

        var url = baseUrl + "v0/oauth2/authorize?redirect_uri=" + Uri.EscapeDataString(redirectUrl)
            + "&scope=user&client_id=" + clientId + "&response_type=code&code_challenge=" + challenge
            + "&code_challenge_method=S256&state=" + state;
        Log.Info("zbdOauthUrl:" + DeepLink.ForLog(url));
        SetStatus(RewardServices.Open(url, "the ZEBEDEE sign-in") ? WAITING : NO_BROWSER);
    }

    public void onDeepLinkActivated(string url)
    {
        Log.Info("deep link url " + DeepLink.ForLog(url));
        ContinueLogin(url);
    }

    public void ContinueLogin(string url)
    {
        var expected = CPrefs.GetString(REDIRECT_KEY, redirectUrl);
        if (!DeepLink.SameEndpoint(url, expected)) return; // another flow's link

        Log.Info("cont login " + DeepLink.ForLog(url));
        var code = getParam(url, "code");
        var returnedState = getParam(url, "state");
        var storedState = CPrefs.GetString(STATE_KEY, "");
        var verifier = CPrefs.GetString(VERIFIER_KEY, "");
        LogMask.Hide(code);
        if (storedState.Length == 0 || returnedState == null || !FixedEquals(returnedState, storedState))
        {
            Log.Warn("ZEBEDEE redirect refused: its state does not match the latest login");
            SetStatus(WRONG_STATE);
            return;
        }
        // The attempt is used up whatever follows: a replayed redirect must not run again.
        CPrefs.DeleteKey(STATE_KEY);
        CPrefs.DeleteKey(VERIFIER_KEY);
        if (getParam(url, "error") is { } error)
        {
            Log.Warn("ZEBEDEE sign-in ended with " + error);
            SetStatus(error == "access_denied" ? DENIED : "ZEBEDEE sign-in failed: " + (getParam(url, "error_description") ?? error));
            return;
        }
        if (string.IsNullOrEmpty(code))
        {
            SetStatus(NO_CODE);
            return;
        }
        if (CloudScript.instance is not { } cloud)
        {
            SetStatus(UNREACHABLE);
            return;
        }
        exchanging = true;
        SetStatus("Linking your ZEBEDEE account…");
        cloud.GetUserData(clientId, verifier, expected, code, OnCloudScriptSuccess, OnCloudScriptFailure);
    }

    /// <summary>The decoded value of a query parameter of the link (name without letter case), or null.</summary>
    public static string? getParam(string url, string param) => DeepLink.Param(url, param);

    void OnCloudScriptSuccess(ZbdLoginAnswer r, ExecuteCloudScriptResult result)
    {
        exchanging = false;
        Log.Info("Successfully executed cloud script.");
        Log.Info("Received message: type " + r.type + " success " + (r.success ? "True" : "False"));
        // A confirmed link already reached SetLoggedIn through the cloud contract.
        if (!r.success) SetStatus("ZEBEDEE sign-in failed: " + (r.message.Length > 0 ? r.message : "the account could not be linked."));
    }

    void OnCloudScriptFailure(PlayFabError e)
    {
        exchanging = false;
        Log.Warn("Failed to execute cloud script. Error: " + e.GenerateErrorReport());
        SetStatus(UNREACHABLE);
    }

    public void SetLoggedIn(string email, string gamertag)
    {
        LoggedIn = true;
        Log.Info("ZEBEDEE account linked");
        zbdTag = gamertag;
        zbdEmail = email;
        CPrefs.SetString(TAG_KEY, gamertag);
        CPrefs.SetString(EMAIL_KEY, email);
        Show();
        SetStatus("Linked to ZEBEDEE as " + gamertag);
        if (!WannaUseFirebase) return;
        // The record goes with the game's session under the player's own key; a failed write
        // leaves the link as it is (the record is for the operators, not for the withdrawals).
        FireBaseDatabaseController.PostToDatabase(gamertag, stored =>
        {
            if (!stored) Log.Warn("The linked account's record was not stored in the realtime database");
        });
        L.linked?.Invoke(this);
    }

    /// <summary>The server says no account is linked: forget the cached one.</summary>
    public void ForgetLink()
    {
        LoggedIn = false;
        zbdTag = zbdEmail = "";
        CPrefs.DeleteKey(TAG_KEY);
        CPrefs.DeleteKey(EMAIL_KEY);
        Show();
    }

    /// <summary>The labels of the screen now showing the account (each home screen has its own).</summary>
    public void Bind(Text? tag, Text? email, Text? status)
    {
        GamerTagText = tag;
        emailText = email;
        statusText = status;
        Show();
        if (statusText != null) statusText.text = this.status;
    }

    void Show()
    {
        if (GamerTagText != null) GamerTagText.text = zbdTag;
        if (emailText != null) emailText.text = zbdEmail;
    }

    void SetStatus(string text)
    {
        status = text;
        if (statusText != null) statusText.text = text;
    }

    /// <summary>32 random bytes as base64url (43 characters) and the S256 challenge of it.</summary>
    public static string[] GeneratePKCE()
    {
        var verifier = URLEncode(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        var challenge = URLEncode(Convert.ToBase64String(Sha256(verifier)));
        return [verifier, challenge];
    }

    public static byte[] Sha256(string s) => SHA256.HashData(Encoding.ASCII.GetBytes(s));

    /// <summary>Base64 to base64url: "+" → "-", "/" → "_", no "=".</summary>
    public static string URLEncode(string s) => s.Replace('+', '-').Replace('/', '_').Replace("=", "");

    static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
