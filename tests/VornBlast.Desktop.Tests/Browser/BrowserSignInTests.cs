/*
 * Runs two sign-ins end to end with the game, its server and the browser's redirect target all on
 * this machine. The game's request to open a page is only recorded; the test then sends Chromium
 * to that address, fills in the form and is redirected to the listener. The listener's callback
 * hands the link to the game, which acts on it while Until ticks the host. The host is current per
 * thread, so it must be made current again after an await before game code runs. Secrets met on
 * the way are collected and finally searched for in the log file.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using VornBlast.Desktop.Diag;
using VornBlast.Desktop.Services;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards;
using VornBlast.Server;

namespace VornBlast.Desktop.Tests.Browser;

/// <summary>
/// The sign-ins as a player does them: headless Chromium on the consent pages the embedded
/// server serves, redirected to the game's loopback deep-link listener, the game finishing the
/// flow on its main thread. The log file written meanwhile must hold no secret.
/// </summary>
[Collection(LogSinksCollection.NAME)]
public sealed class BrowserSignInTests : IAsyncLifetime
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host = new HeadlessHost().MadeCurrent();
    private readonly MemorySettingsStore _store = new();
    private readonly HttpClientTransport _http = new();
    private readonly HttpClient _web = new() { Timeout = TimeSpan.FromSeconds(20) };
    /// <summary>
    /// Addresses the game asked to open, oldest first; the tests visit the last one, which belongs
    /// to the latest attempt.
    /// </summary>
    private readonly List<string> _opened = [];
    /// <summary>
    /// Tickets, verifiers, codes and tokens seen during a test, kept for the search of the log file
    /// at its end.
    /// </summary>
    private readonly List<string> _secrets = [];
    private EmbeddedBackend _backend = null!;
    private DeepLinkListener _listener = null!;
    private LogFile _log = null!;
    /// <summary>
    /// Sees each link before the game does and returns the one to deliver. Null passes links
    /// through unchanged.
    /// </summary>
    private Func<string, string>? _intercept;
    private Chromium _chromium = null!;
    private Microsoft.Playwright.IPage _page = null!;

    private sealed class Recorder(List<string> opened) : IBrowser
    {
        public void OpenUrl(string url) => opened.Add(url);
    }

    /// <summary>
    /// The order matters: the deep links need the listener's address, and GameApp.Configure needs
    /// the deep links and the backend's address.
    /// </summary>
    public async Task InitializeAsync()
    {
        _log = new LogFile(_dir.Path);
        _backend = await EmbeddedBackend.StartAsync(_dir.File("backend.db"), new Dictionary<string, string?>
        {
            ["Backend:RateLimitRequests"] = "10000",
            ["Rewards:PayoutHoldLevelWins"] = "0", // the hold on new accounts is the server's rule, tested there
        });
        DesktopDeepLinks? links = null;
        // The callback captures the variable, which is filled in on the next line. A link that
        // came earlier would be dropped, and the intercept would not run for it either.
        _listener = DeepLinkListener.Start(link => links?.Receive(_intercept?.Invoke(link) ?? link));
        links = new DesktopDeepLinks(_host, "", _listener.BaseAddress);
        _host.MakeCurrent();
        GameApp.Configure(_host, new GamePlatform
        {
            store = _store, http = _http, browser = new Recorder(_opened), deepLinks = links,
            backend = new PlayFabSettings { TitleId = _backend.TitleId, BaseUrl = _backend.BaseUrl },
        });
        _chromium = await Chromium.StartAsync();
        _page = await _chromium.NewPageAsync();
    }

    /// <summary>
    /// Game statics are reset first, while the host is current, so the next test starts without
    /// this one's session. The browser closes before the listener and the server it talks to, and
    /// the folder goes last because the log and the database lie in it.
    /// </summary>
    public async Task DisposeAsync()
    {
        _host.MakeCurrent();
        RewardServices.Reset();
        BackendClient.Reset();
        CPrefs.Reset();
        await _chromium.DisposeAsync();
        _host.MakeCurrent();
        await _listener.DisposeAsync();
        await _backend.DisposeAsync();
        _http.Dispose();
        _web.Dispose();
        _log.Dispose();
        // Pooled SQLite connections keep the database file open after they are closed, so the
        // pools are emptied before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    /// <summary>
    /// Plays the game's main loop on the test's thread until the condition holds, and throws after
    /// the given seconds. The condition is tested before the first tick.
    /// </summary>
    private void Until(Func<bool> condition, double seconds = 20)
    {
        _host.MakeCurrent(); // per-thread, and an await may have moved the test to another thread
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the game never got there");
            _host.Tick();
            Thread.Sleep(2);
        }
        // One more frame lets work that was queued along with the awaited change run before the
        // test goes on.
        _host.Tick();
    }

    /// <summary>
    /// Signs the game in, creating the account on first use, and waits for the callback. The
    /// session ticket joins the secrets.
    /// </summary>
    private void Login(string customId)
    {
        _host.MakeCurrent();
        LoginResult? result = null;
        PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = customId, CreateAccount = true, InfoRequestParameters = GetPlayerCombinedInfoRequestParams.VirtualCurrency(),
        }, r => result = r, e => throw new Xunit.Sdk.XunitException(e.ErrorMessage));
        Until(() => result != null);
        _secrets.Add(result!.SessionTicket!);
    }

    /// <summary>
    /// Runs a server function through the game's own client and returns its parsed result.
    /// </summary>
    private JsonElement Call(string function, object? args = null)
    {
        _host.MakeCurrent();
        ExecuteCloudScriptResult? result = null;
        CloudScript.instance!.Execute(function, args, r => result = r, e => throw new Xunit.Sdk.XunitException(e.ErrorMessage));
        // Waits for open calls to reach zero as well as for the result, so that no request is
        // still under way when the test continues.
        Until(() => result != null && PlayFabClientAPI.Client!.OpenCalls == 0);
        return JsonDocument.Parse(result!.FunctionResultText()).RootElement.Clone();
    }

    /// <summary>
    /// Probes the link by trying to withdraw 1: the server's request to sign in means not linked,
    /// and any other text counts as linked, whether or not the withdrawal went through.
    /// </summary>
    private bool Linked() => Call("withdraw", new { amount = 1 }).GetProperty("data").GetString() != "please login with ZEBEDEE";

    /// <summary>The player signs in on the ZEBEDEE page in Chromium and lands on the game's listener.</summary>
    private async Task ConsentAsync(string url, string gamertag)
    {
        await _page.GotoAsync(url);
        _host.MakeCurrent();
        Assert.Contains("Sign in to ZEBEDEE", await _page.InnerTextAsync("body"));
        await _page.FillAsync("[name=gamertag]", gamertag);
        await _page.FillAsync("[name=email]", gamertag + "@example.com");
        await _page.ClickAsync("button[value=allow]");
        // Arriving here shows that the server accepted the form and redirected; the game still has
        // to be ticked before it finishes the sign-in.
        await _page.WaitForURLAsync(_listener.BaseAddress + "zbd/callback?**");
        Assert.Contains("return to the game", await _page.InnerTextAsync("body"));
    }

    /// <summary>
    /// Gives the controller real labels, so the test can read what the player would see.
    /// </summary>
    private ZBDLoginController SpawnLogin()
    {
        var tag = new GameObject("Tag", _host).AddComponent<Text>();
        var status = new GameObject("Status", _host).AddComponent<Text>();
        return new GameObject("ZBD", _host).AddComponent<ZBDLoginController>(c => { c.GamerTagText = tag; c.statusText = status; });
    }

    /// <summary>
    /// Returns its argument so that it can wrap an expression in place. Null or empty is not
    /// recorded and comes back as an empty string.
    /// </summary>
    private string Remember(string? secret)
    {
        if (!string.IsNullOrEmpty(secret)) _secrets.Add(secret);
        return secret ?? "";
    }

    /// <summary>
    /// One account goes through three refused attempts and then a good one, so the last part also
    /// shows that a refusal does not block a later sign-in.
    /// </summary>
    [ChromiumFact]
    public async Task Zebedee_consent_in_Chromium_links_the_account_and_wrong_state_reused_code_and_wrong_verifier_are_refused()
    {
        Login("chromium-player");
        var zbd = SpawnLogin();

        // A wrong state: the redirect is not the latest attempt's.
        zbd.StartLogin();
        Remember(CPrefs.GetString(ZBDLoginController.VERIFIER_KEY));
        // Only the state is swapped in the address; the consent itself succeeds, and it is the
        // game that turns the returned link down.
        await ConsentAsync(Regex.Replace(_opened[^1], "state=[^&]+", "state=" + Guid.NewGuid()), "chromium_zbd");
        _host.MakeCurrent();
        Until(() => zbd.status == ZBDLoginController.WRONG_STATE);

        // A reused code: someone else exchanged it before the game did.
        zbd.StartLogin();
        Remember(CPrefs.GetString(ZBDLoginController.VERIFIER_KEY));
        // The second account signs in beforehand, so the intercept has only the exchange left to
        // do.
        var thief = await LoginOutsideAsync("thief");
        _host.MakeCurrent();
        _intercept = link =>
        {
            var code = Remember(ZBDLoginController.getParam(link, "code"));
            // Blocks the callback until the other exchange has been answered, so the code is spent
            // before the game receives the link. Without the wait the two would race.
            StealAsync(thief, code, link).GetAwaiter().GetResult();
            return link;
        };
        await ConsentAsync(_opened[^1], "chromium_zbd");
        _host.MakeCurrent();
        Until(() => zbd.status.Contains("already used"));
        _intercept = null;

        // A wrong verifier: the exchange's proof does not match the challenge.
        zbd.StartLogin();
        // The page address already carries the challenge of the first verifier. Replacing the
        // stored one with that of a fresh pair makes the game present a proof that cannot match.
        CPrefs.SetString(ZBDLoginController.VERIFIER_KEY, Remember(ZBDLoginController.GeneratePKCE()[0]));
        // Only records the code and passes the link on; it stays in place for the good attempt
        // too.
        _intercept = link => { Remember(ZBDLoginController.getParam(link, "code")); return link; };
        await ConsentAsync(_opened[^1], "chromium_zbd");
        _host.MakeCurrent();
        Until(() => zbd.status.Contains("code_verifier does not match"));
        Assert.False(zbd.LoggedIn);
        Assert.False(Linked());

        // Then the real thing.
        zbd.StartLogin();
        Remember(CPrefs.GetString(ZBDLoginController.VERIFIER_KEY));
        await ConsentAsync(_opened[^1], "chromium_zbd");
        _host.MakeCurrent();
        Until(() => zbd.LoggedIn);
        _intercept = null;

        Assert.Equal("chromium_zbd", zbd.GamerTagText!.text);
        Assert.Equal("Linked to ZEBEDEE as chromium_zbd", zbd.statusText!.text);
        Assert.True(Linked());
        AssertLogFileHoldsNoSecret();
    }

    [ChromiumFact]
    public async Task The_wallet_service_sign_in_in_Chromium_then_a_withdrawal_refreshes_the_balance()
    {
        Login("wallet-player");
        // a wheel prize the server drew and holds, then its claim
        var player = PlayFabClientAPI.Client!.PlayFabId!;
        // Puts a prize of 50 straight into the server's storage, so the claim below has a spin to
        // match without depending on a random draw.
        await Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<VornBlast.Server.Storage.Database>(_backend.Services)
            .WriteAsync((c, tx) => VornBlast.Server.Wheel.WheelSpins.Insert(c, tx, player,
                new VornBlast.Server.Wheel.WheelSpins.Spin("wallet-test-spin", 1, VornBlast.Server.Wheel.WheelTable.Money, 50, false), DateTimeOffset.UtcNow));
        Assert.True(Call("UpdateBalance", new { amount = 50, type = "SPIN WHEEL", symbol = "BTC" }).GetProperty("success").GetBoolean());
        CloudScript.instance!.GetBalance("BTC");
        // The wallet panel's checks need a known balance, so the test waits until the fetched 50
        // is in the local store.
        Until(() => _store.GetFloat("BTC") == 50f);

        var root = new GameObject("Wallet", _host);
        root.AddComponent<ZuvoWalletManager>();
        var ui = new GameObject("Panel", _host);
        ui.transform.SetParent(root.transform, false);
        var dropdown = new GameObject("Dropdown", _host).AddComponent<Dropdown>(d => d.options.AddRange(["SAT", "ZVO"]));
        var input = new GameObject("Amount", _host).AddComponent<InputField>();
        ui.AddComponent<WithdrawPanelUI>(p => { p.dropdown = dropdown; p.inputField = input; });
        var button = new GameObject("WithdrawBtn", _host);
        var press = button.AddComponent<Button>();
        var header = new GameObject("Header", _host).AddComponent<Text>();
        var body = new GameObject("Body", _host).AddComponent<Text>();
        var email = new GameObject("Email", _host).AddComponent<Text>();
        var flow = ui.AddComponent<WalletServiceWithdraw>(m =>
        {
            m.WithdrawBtn = button;
            m.MessageHeaderText = header;
            m.MessageBodyText = body;
            m.Email_Text = email;
        });
        _host.Tick();

        flow.OpenURLZuvoWallet();
        Assert.StartsWith(_backend.BaseUrl + "wallet/login?apiKey=qsu&redirectUrl=", _opened[^1]);
        await _page.GotoAsync(_opened[^1]);
        _host.MakeCurrent();
        Assert.Contains("Connect your Zuvo wallet", await _page.InnerTextAsync("body"));
        // The token travels inside JSON in the link's response parameter, so it is dug out here to
        // be searched for in the log later.
        _intercept = link => { Remember(JsonDocument.Parse(DeepLink.Param(link, "response")!).RootElement.GetProperty("data").GetProperty("token").GetString()); return link; };
        await _page.FillAsync("[name=email]", "wallet@example.com");
        await _page.ClickAsync("button[value=allow]");
        _host.MakeCurrent();
        Until(() => flow.token.Length > 0);
        Assert.Equal("wallet@example.com", email.text);

        // Against a balance of 50, 12.5 is refused as not whole and 51 as too much, while 25
        // enables the button.
        input.text = "12.5";
        flow.OnInputFieldValueChange();
        Assert.False(press.interactable);
        input.text = "51";
        flow.OnInputFieldValueChange();
        Assert.False(press.interactable);
        input.text = "25";
        flow.OnInputFieldValueChange();
        Assert.True(press.interactable);

        flow.WithdrawClicked();
        Assert.False(press.interactable); // one withdrawal at a time
        // Waits for the message and the refreshed balance together, as they need not arrive in the
        // same frame: 50 - 25 = 25.
        Until(() => header.text == WalletServiceWithdraw.TRANSACTION_STATUS && _store.GetFloat("BTC") == 25f);

        Assert.Equal("Withdrawal of 25 sats sent to your Zuvo wallet.", body.text);
        // Asks the server as well, so a balance lowered only on the client would not pass.
        Assert.Equal(25, Call("GetBalance", new { symbol = "BTC" }).GetProperty("data").GetInt32());
        AssertLogFileHoldsNoSecret();
    }

    /// <summary>
    /// Signs in over plain HTTP, past the game's client, so the game's own session stays as it is.
    /// </summary>
    private async Task<string> LoginOutsideAsync(string customId)
    {
        var res = await _web.PostAsync(new Uri(_backend.BaseUrl, "Client/LoginWithCustomID"), Json(new { TitleId = _backend.TitleId, CustomId = customId, CreateAccount = true }));
        var ticket = (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data").GetProperty("SessionTicket").GetString()!;
        return Remember(ticket);
    }

    /// <summary>
    /// Tries to exchange the code as another account, with a made-up verifier of 43 characters, the
    /// shortest PKCE allows. Only the HTTP status is checked, as the aim is to use the code up. The
    /// link must contain a question mark, since the redirect address is what stands before it.
    /// </summary>
    private async Task StealAsync(string ticket, string code, string link)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(_backend.BaseUrl, "Client/ExecuteCloudScript"))
        {
            Content = Json(new
            {
                FunctionName = "getUserData",
                FunctionParameter = new
                {
                    client_id = "vornblast-desktop", code_verifier = new string('x', 43), grant_type = "authorization_code",
                    redirect_uri = link[..link.IndexOf('?')], code,
                },
            }),
        };
        req.Headers.Add("X-Authorization", ticket);
        (await _web.SendAsync(req)).EnsureSuccessStatusCode();
    }

    // The wire's keys are PascalCase, as written.
    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json");

    private void AssertLogFileHoldsNoSecret()
    {
        _host.Tick();
        var text = File.ReadAllText(_log.Path!);
        // An empty list would let the search below pass without looking for anything.
        Assert.NotEmpty(_secrets);
        // Shorter values are skipped because they could turn up in the log by chance; the length
        // also makes the four-character excerpt in the message possible.
        foreach (var s in _secrets.Where(s => s.Length >= 6))
            Assert.False(text.Contains(s, StringComparison.Ordinal), "the log file holds a secret: " + s[..4] + "…");
        // Catches values that were never collected: code=abcdef fails, while code=*** and values
        // under six characters pass.
        Assert.DoesNotMatch(@"(code|state|token|response)=(?!\*\*\*)[^&\s]{6,}", text);
    }
}
