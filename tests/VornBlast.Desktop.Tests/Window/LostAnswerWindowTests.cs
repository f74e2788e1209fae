using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using VornBlast.Desktop.Platform;
using VornBlast.Server;
using VornBlast.Server.Accounts;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;
using VornBlast.Server.Tournaments;
using VornBlast.Server.Wheel;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>
/// The game in its real window against the real service, with a fault proxy between them on
/// the sockets: for each way of losing an answer, one session of the game in which the login at
/// start, a withdrawal to the Zuvo wallet and one to ZEBEDEE, a wheel claim, a tournament
/// enrolment, the tournament run's submission and a level's Zuvo credit each have their request
/// spoiled that way (the sign-ins the withdrawals need are done in the test as the browser would). The player clicks through it with the X
/// server's pointer; the built-in player plays the two levels. After each call the store moved the
/// money exactly once, the figures the window draws equal the server's, and the player was told
/// what happened. Pictures go to $VORNBLAST_SCREENSHOTS when it is set.
/// </summary>
// Not in the display collection: each game has an X server and a pointer of its own, so the two
// halves of the table below run beside each other and the suite's other classes.
public abstract class LostAnswerWindowTests : IAsyncLifetime
{
    private const string Name = "Window Tester";
    private const int WheelSats = 5, WalletSats = 20, ZebedeeSats = 50;
    private readonly TempFolder _dir = new();
    private readonly HttpClient _web = new();
    // the levels are played at --speed Pace, and the server's time runs as fast: a run it judges lasts as long as the game's
    private const int Pace = 8;
    private readonly FastClock _clock = new(Pace);
    private EmbeddedBackend _backend = null!;
    private FaultProxy _proxy = null!;

    public async Task InitializeAsync()
    {
        _backend = await EmbeddedBackend.StartAsync(_dir.File("backend.db"), new Dictionary<string, string?>
        {
            ["Backend:RateLimitRequests"] = "10000",
            ["Rewards:PayoutHoldLevelWins"] = "0",
        }, _clock, default);
        _proxy = await FaultProxy.StartAsync(_backend.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _backend.DisposeAsync();
        _web.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    private T Service<T>() where T : notnull => _backend.Services.GetRequiredService<T>();

    private long Balance(string player, string currency) => Service<Database>().Read(c => Ledger.Balance(c, null, player, currency));

    private long Count(string sql, string player) => Service<Database>().Read(c => c.Scalar<long>(null, sql, ("$p", player)));

    protected async Task Every_call_family_survives(Fault fault)
    {
        var (player, installation) = await RegisterAsync();
        int fee = Service<TournamentOptions>().TournamentFee;
        await Service<Database>().WriteAsync((c, tx) => Service<Ledger>().Apply(c, tx, player, Currencies.Zuvo, fee, "test-grant"));
        await Service<Database>().WriteAsync((c, tx) => Service<Ledger>().Apply(c, tx, player, Currencies.Sats, WalletSats + ZebedeeSats, "test-grant"));
        // the spin the wheel will answer with: a money prize, so its claim moves sats
        await Service<Database>().WriteAsync((c, tx) => WheelSpins.Insert(c, tx, player,
            new WheelSpins.Spin(Guid.NewGuid().ToString("N")[..16], 1, WheelTable.Money, WheelSats, false), _clock.GetUtcNow()));

        // the login at start
        _proxy.Arm("Client/LoginWithCustomID", null, fault);
        using var game = WatchedGame.Start(_dir, _proxy.BaseUrl, "--autoplay", "--speed", Pace.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7");
        var home = game.Until(s => s.Label("PlayerName") == $"Hi, {Name}!" && s.Label(FirstSceneControllerZuvo) == fee.ToString(), "the greeting and the Zuvo of the account");
        Assert.Equal(1, _proxy.Spoiled);
        Assert.Equal(1, Count("SELECT COUNT(*) FROM players WHERE custom_id=$p", installation));
        // a lost answer took the game offline for a moment and it said so; a slow one did not
        Assert.Equal(fault != Fault.Delay2s, home.Toasts.Contains(VornBlast.Game.Backend.LoginSession.OFFLINE_NOTICE));
        AssertWindowShowsServer(game, player);
        game.Dismiss("ButtonInfoOk"); // a new installation's word on the wallet, once the account is read
        Picture(game, $"login-{fault}");

        // withdrawals, both channels, each signed in through the browser first
        game.Open("ButtonWithdraw", s => s.Buttons.ContainsKey("ButtonConnectWallet"), "the withdraw panel");
        OpenBrowser(game, "ButtonConnectWallet");
        await FollowAsync(game, "wallet/login", new() { ["email"] = "player@example.com" });
        string amount = WalletSats.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < 3 && game.Screen?.Label("Amount") != amount; i++)
        {
            game.Click("Amount");
            game.Type(amount);
            game.Within(s => s.Label("Amount") == amount, seconds: 3);
        }
        game.Until(s => s.Label("Amount") == amount, "the amount typed");
        _proxy.Arm("Client/ExecuteCloudScript", "UserWithdraw", fault);
        Act(game, "ButtonWithdrawWallet", "UserWithdraw");
        var wallet = game.Until(s => s.Label("MessageBodyText") is { Length: > 0 }, "the wallet withdrawal's answer");
        Assert.Equal(1, _proxy.Spoiled);
        Assert.Equal($"Withdrawal of {WalletSats} sats sent to your Zuvo wallet.", wallet.Label("MessageBodyText"));
        Assert.Equal(ZebedeeSats, Balance(player, Currencies.Sats));
        Assert.Equal(1, Count("SELECT COUNT(*) FROM payouts WHERE player_id=$p", player));
        AssertWindowShowsServer(game, player);
        Picture(game, $"wallet-{fault}");
        game.Dismiss("ButtonMessageOk");

        OpenBrowser(game, "ButtonLinkZbd");
        await FollowAsync(game, "zbd/v0/oauth2/authorize", new() { ["gamertag"] = "windowtester", ["email"] = "player@example.com", ["decision"] = "allow" });
        game.Until(s => s.Label("ZbdTag") == "Linked: windowtester", "the linked ZEBEDEE account");
        _proxy.Arm("Client/ExecuteCloudScript", "withdraw", fault);
        Act(game, "ButtonWithdrawZbd", "withdraw");
        var zebedee = game.Until(s => s.Label("ErrorMsg") is { Length: > 0 } && s.Label("RedeemSatsTxt") == "0 sats", "the ZEBEDEE withdrawal's answer");
        Assert.Equal(1, _proxy.Spoiled);
        Assert.StartsWith($"{ZebedeeSats} sats sent to your ZEBEDEE account windowtester", zebedee.Label("ErrorMsg"));
        Assert.Equal($"{ZebedeeSats}/200", zebedee.Label("FillText")); // withdrawn today, once
        Assert.Equal(0, Balance(player, Currencies.Sats));
        Assert.Equal(2, Count("SELECT COUNT(*) FROM payouts WHERE player_id=$p", player));
        AssertWindowShowsServer(game, player);
        Picture(game, $"zebedee-{fault}");
        game.Dismiss("ButtonCloseWithdraw");

        // the wheel: spin, then claim with the claim's request spoiled
        game.Open("ButtonWheel", s => s.Buttons.ContainsKey("ButtonSpin"), "the wheel");
        Act(game, "ButtonSpin", "DrawWheelSpin");
        game.Until(s => s.Buttons.ContainsKey("ButtonClaim"), "the won prize's popup");
        _proxy.Arm("Client/ExecuteCloudScript", "UpdateBalance", fault);
        Act(game, "ButtonClaim", "UpdateBalance");
        var claimed = game.Until(s => s.Toasts.Contains($"+{WheelSats} sats") && s.Label("SatsText") == WheelSats.ToString(), "the prize paid and said");
        Assert.Equal(1, _proxy.Spoiled);
        Assert.Equal(WheelSats, Balance(player, Currencies.Sats));
        Assert.False(claimed.Buttons.ContainsKey("ButtonClaim"), "the paid prize is still offered");
        AssertWindowShowsServer(game, player);
        Picture(game, $"wheel-{fault}");
        game.Dismiss("ButtonCloseWheel");

        // the weekly tournament: enrol with the enrolment's request spoiled
        for (var s = game.Open("ButtonLeaderboard", s => s.Buttons.ContainsKey("ButtonTutorialNext") || s.Buttons.ContainsKey("ButtonEnrol"), "the tournament panel");
             s.Buttons.ContainsKey("ButtonTutorialNext"); s = game.Screen!)
        {
            game.Click("ButtonTutorialNext");
            Thread.Sleep(300);
        }
        game.Until(s => s.Buttons.ContainsKey("ButtonEnrol"), "the enrol button");
        _proxy.Arm("Client/ExecuteCloudScript", "enrollTournament", fault);
        Act(game, "ButtonEnrol", "enrollTournament");
        var enrolled = game.Until(s => s.Buttons.ContainsKey("ButtonPlayTournament") && s.Label(FirstSceneControllerZuvo) == "0", "the enrolled panel and the fee taken");
        Assert.Equal(1, _proxy.Spoiled);
        Assert.Equal(0, Balance(player, Currencies.Zuvo)); // the fee once
        Assert.Equal(1, Count("SELECT COUNT(*) FROM ledger WHERE player_id=$p AND reason='enrollTournament'", player));
        Assert.False(enrolled.Buttons.ContainsKey("ButtonEnrol"), "enrolled, yet offered to enrol");
        AssertWindowShowsServer(game, player);
        Picture(game, $"enrolled-{fault}");

        // the tournament run, played through by the built-in player; its submission spoiled
        game.Open("ButtonPlayTournament", s => s.Scene == "Level", "the tournament level");
        var end = game.Until(s => s.Buttons.ContainsKey("ButtonSubmitScore"), "the tournament's end panel", seconds: 180);
        int score = int.Parse(end.Label("TournamentScore")!, System.Globalization.CultureInfo.InvariantCulture);
        int toastsBefore = end.Toasts.Count;
        _proxy.Arm("Client/ExecuteCloudScript", "submitTournamentScore", fault);
        Act(game, "ButtonSubmitScore", "submitTournamentScore");
        game.Until(s => s.Scene == "Home", "the home screen after the submission");
        game.Until(_ => _proxy.Spoiled == 1 && !_proxy.Armed && Service<Database>().Read(c => c.Scalar<long>(null,
            "SELECT COUNT(*) FROM level_runs WHERE player_id=$p AND tournament=1 AND score IS NOT NULL", ("$p", player))) == 1, "the score recorded");
        // the interstitial a run ends with, when its pacing lets it show
        if (game.Within(s => s.Buttons.ContainsKey("ButtonCloseAd"), seconds: 8) != null) game.Dismiss("ButtonCloseAd");
        game.Open("ButtonLeaderboard", s => s.Buttons.ContainsKey("Tab_weekly"), "the boards");
        var board = game.Open("Tab_weekly", s => s.Label("UScore") == score.ToString(System.Globalization.CultureInfo.InvariantCulture), "the player's score on the weekly board");
        Assert.Equal(score, Service<Database>().Read(c => c.Scalar<long>(null, "SELECT score FROM level_runs WHERE player_id=$p AND tournament=1", ("$p", player))));
        // refused as a second submission of the run, it would have said so
        Assert.Empty(board.Toasts.Skip(toastsBefore));
        Picture(game, $"board-{fault}");
        game.Dismiss("ButtonCloseLeaderboard");

        // a level played through by the built-in player, its credit spoiled
        game.Open("ButtonPlay", s => s.Buttons.ContainsKey(VornBlast.Game.Scenes.MapScene.LEVEL_BUTTON_PREFIX + "1"), "the map");
        game.Open(VornBlast.Game.Scenes.MapScene.LEVEL_BUTTON_PREFIX + "1", s => s.Scene == "Level", "the level");
        _proxy.Arm("Client/ExecuteCloudScript", "UpdateBalance", fault);
        bool saidPending = false;
        var credited = game.Until(s =>
        {
            saidPending |= s.Label("ZuvoStatus") == VornBlast.Game.Backend.Cloud.CloudScript.PENDING_CREDIT;
            return s.Label("ZuvoText") == "+1 Zuvo";
        }, "the level's Zuvo credited", seconds: 120);
        Assert.Equal(1, _proxy.Spoiled);
        Assert.True(saidPending, "the complete dialog never said the credit was pending");
        Assert.Null(credited.Label("ZuvoStatus"));
        Assert.Equal(1, Balance(player, Currencies.Zuvo)); // credited once
        AssertStoreIsServer(game, player);
        Picture(game, $"complete-{fault}");
    }

    /// <summary>Server time from a fixed morning (no day's end inside a test), running <paramref name="pace"/> times as fast as the real clock.</summary>
    private sealed class FastClock(double pace) : TimeProvider
    {
        private readonly DateTimeOffset _start = new(DateTimeOffset.UtcNow.UtcDateTime.Date.AddHours(9), TimeSpan.Zero);
        private readonly global::System.Diagnostics.Stopwatch _since = global::System.Diagnostics.Stopwatch.StartNew();

        public override DateTimeOffset GetUtcNow() => _start + _since.Elapsed * pace;
    }

    private const string FirstSceneControllerZuvo = VornBlast.Game.Scenes.Home.FirstSceneController.ZUVO_TEXT_DISPLAY;

    /// <summary>The figures the header draws, and the store they are drawn from, equal the server's.</summary>
    private void AssertWindowShowsServer(WatchedGame game, string player)
    {
        var s = AssertStoreIsServer(game, player);
        Assert.Equal(s.Sats.ToString(), s.Label("SatsText"));
        Assert.Equal(s.Zuvo.ToString(), s.Label(FirstSceneControllerZuvo));
    }

    /// <summary>The balances the game keeps (and its screens draw from) equal the server's.</summary>
    private ScreenState AssertStoreIsServer(WatchedGame game, string player)
    {
        long sats = Balance(player, Currencies.Sats), zuvo = Balance(player, Currencies.Zuvo);
        return game.Until(s => s.Sats == sats && s.Zuvo == zuvo, $"the server's {sats} sats and {zuvo} Zuvo", seconds: 20);
    }

    private void Picture(WatchedGame game, string name)
    {
        var dir = Environment.GetEnvironmentVariable("VORNBLAST_SCREENSHOTS");
        if (!string.IsNullOrEmpty(dir)) game.Shot(Path.Combine(dir, $"lost-answer-{name}.png"));
    }

    /// <summary>Presses a button that sends <paramref name="function"/>, again only if no such request
    /// left the game (the click was not taken), never once one did.</summary>
    private void Act(WatchedGame game, string button, string function)
    {
        int before = _proxy.Seen(function);
        for (int i = 0; i < 5; i++)
        {
            game.Click(button);
            if (game.Within(_ => _proxy.Seen(function) > before, seconds: 4) != null) return;
            if (!(game.Screen?.Buttons.ContainsKey(button) ?? false)) break; // taken, its request still to come
        }
        game.Until(_ => _proxy.Seen(function) > before, $"a {function} request after pressing {button}");
    }

    /// <summary>Presses a button that opens the browser, again if the browser was not asked.</summary>
    private static void OpenBrowser(WatchedGame game, string button)
    {
        int before = game.Opened.Count;
        game.Open(button, _ => game.Opened.Count > before, "the browser opened");
    }

    /// <summary>Does in the test what the player does in the browser the game opened: the sign-in
    /// page's form posted with <paramref name="fields"/>, and its redirect followed back to the game.</summary>
    private async Task FollowAsync(WatchedGame game, string form, Dictionary<string, string> fields)
    {
        game.Until(_ => game.Opened.Count > 0 && game.Opened[^1].Contains(form, StringComparison.Ordinal), "the browser opened at " + form);
        var url = new Uri(game.Opened[^1]);
        var posted = new Dictionary<string, string>();
        var query = System.Web.HttpUtility.ParseQueryString(url.Query);
        foreach (var k in query.AllKeys) posted[k!] = query[k]!;
        foreach (var (k, v) in fields) posted[k] = v;
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var res = await browser.PostAsync(new Uri(_backend.BaseUrl, form), new FormUrlEncodedContent(posted));
        Assert.Equal(System.Net.HttpStatusCode.Redirect, res.StatusCode);
        using var back = await browser.GetAsync(res.Headers.Location!); // the game's own listener on 127.0.0.1
        Assert.True(back.IsSuccessStatusCode, $"the game's listener answered {back.StatusCode}");
    }

    /// <summary>The installation's account made beforehand and named, so no name panel covers the
    /// home screen; the game finds its identity in the data folder.</summary>
    private async Task<(string Player, string Installation)> RegisterAsync()
    {
        string installation = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(_dir.File("data"));
        File.WriteAllText(Path.Combine(_dir.File("data"), InstallationId.FILE_NAME), installation);
        var login = await PostAsync("Client/LoginWithCustomID", new { _backend.TitleId, CustomId = installation, CreateAccount = true });
        var data = login.GetProperty("data");
        await PostAsync("Client/UpdateUserTitleDisplayName", new { DisplayName = Name }, data.GetProperty("SessionTicket").GetString());
        return (data.GetProperty("PlayFabId").GetString()!, installation);
    }

    private async Task<JsonElement> PostAsync(string path, object body, string? ticket = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(_backend.BaseUrl, path))
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (ticket != null) req.Headers.Add("X-Authorization", ticket);
        using var res = await _web.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        Assert.True(res.IsSuccessStatusCode, path + ": " + text);
        return JsonDocument.Parse(text).RootElement.Clone();
    }
}

/// <summary>The answers that never arrive: the request dropped on its way, or the answer on its way back.</summary>
public sealed class DroppedAnswersInTheWindowTests : LostAnswerWindowTests
{
    [DisplayTheory]
    [InlineData(Fault.DropBefore)]
    [InlineData(Fault.DropAfter)]
    public Task Every_call_family_survives_a_dropped_answer(Fault fault) => Every_call_family_survives(fault);
}

/// <summary>The answers that arrive spoiled: cut in the middle of the body, or 2 s late.</summary>
public sealed class CutOrLateAnswersInTheWindowTests : LostAnswerWindowTests
{
    [DisplayTheory]
    [InlineData(Fault.CutMidAnswer)]
    [InlineData(Fault.Delay2s)]
    public Task Every_call_family_survives_a_cut_or_late_answer(Fault fault) => Every_call_family_survives(fault);
}
