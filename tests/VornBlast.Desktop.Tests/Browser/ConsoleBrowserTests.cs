/*
 * Drives the operators' console pages in a browser and checks the outcome on the page, in the
 * database and, for a ban, in a running game. xUnit makes a new instance for each test, so
 * InitializeAsync gives each one its own backend, database file and browser, and DisposeAsync
 * resets the game's static state afterwards. Tests seed data through the server's own services,
 * act through Playwright, then count rows in operator_audit to prove what was recorded. The game
 * advances only while Until ticks its host, so a game-side result has to be waited for there.
 * LoginOutsideAsync makes players over plain HTTP where no running game is needed.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards;
using VornBlast.Game.Shell;
using VornBlast.Server;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;

namespace VornBlast.Desktop.Tests.Browser;

/// <summary>
/// The operators' console in headless Chromium, used as an operator does (typing, pressing
/// buttons, following links) against the real service, with the player's game running beside
/// it on the game's own backend client. Screenshots go to $VORNBLAST_SCREENSHOTS when it is set.
/// </summary>
public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    /// <summary>
    /// Both names are configured as operators with the same password, so a test can lock one out
    /// and go on as the other.
    /// </summary>
    private const string Operator = "alice", Password = "correct horse battery", Second = "bob";
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host = new();
    private readonly HttpClientTransport _http = new();
    /// <summary>
    /// Thirty-two random bytes as 64 hex digits, drawn anew for each test instance, so the game
    /// that StartGame launches signs in as a player the service has not met.
    /// </summary>
    private readonly string _installation = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test body, so tests and
    /// helpers may use the field without a check.
    /// </summary>
    private EmbeddedBackend _backend = null!;
    private Chromium _chromium = null!;

    public async Task InitializeAsync()
    {
        // With the payout worker off, a booked payout stays in the requested state until a test
        // calls PayoutWorker.RunOnceAsync, and the row counts per state depend on that. The high
        // request limit leaves room for the quick run of page loads and API calls a test makes. An
        // operator's setting holds a hash computed from the name and the password together, so the
        // entry for one name cannot be copied to another.
        _backend = await EmbeddedBackend.StartAsync(_dir.File("backend.db"), new Dictionary<string, string?>
        {
            ["Backend:RateLimitRequests"] = "10000",
            ["Rewards:PayoutHoldLevelWins"] = "0",
            ["Payouts:WorkerEnabled"] = "false", // the test sends payouts on when it wants them sent
            ["Console:Operators:" + Operator] = Server.Console.OperatorAccounts.Hash(Operator, Password),
            ["Console:Operators:" + Second] = Server.Console.OperatorAccounts.Hash(Second, Password),
        });
        _chromium = await Chromium.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The game keeps its services, backend client and preferences in statics that outlive this
        // instance, so they are reset here or the next test would start with this one's state.
        _host.MakeCurrent();
        RewardServices.Reset();
        BackendClient.Reset();
        CPrefs.Reset();
        // The browser goes before the server it talks to, so no page is left calling a backend
        // that has stopped.
        await _chromium.DisposeAsync();
        await _backend.DisposeAsync();
        _http.Dispose();
        // Microsoft.Data.Sqlite keeps closed connections in a pool with their files still open;
        // emptying the pool lets go of the database files before their folder is disposed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    /// <summary>
    /// Resolves from the running server's own container, so what a test seeds or reads goes through
    /// the same services that the console pages use.
    /// </summary>
    private T Service<T>() where T : notnull => _backend.Services.GetRequiredService<T>();
    private Uri Url(string path) => new(_backend.BaseUrl, path);

    /// <summary>
    /// Runs the game on the calling thread until the condition holds, one tick and a 2 ms sleep at
    /// a time. The condition is tested before the first tick, so one that already holds returns at
    /// once. After 20 seconds it throws with the given description, which makes a stuck game a
    /// named failure and not a hang.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        _host.MakeCurrent();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the game never got there: " + what);
            _host.Tick();
            Thread.Sleep(2);
        }
    }

    /// <summary>The game started at its home screen against the service, signed in as a new player.</summary>
    private PlayfabGameController StartGame()
    {
        _host.MakeCurrent();
        GameApp.Start(_host, new GamePlatform
        {
            store = new MemorySettingsStore(), splash = false, http = _http, installationId = _installation,
            backend = new PlayFabSettings { TitleId = _backend.TitleId, BaseUrl = _backend.BaseUrl },
        });
        // Being logged in is not enough: the wait also needs OpenCalls to be 0, so that requests
        // started by the login have finished before the test changes data or makes calls of its
        // own.
        Until(() => PlayfabGameController.Instance is { session.isLoggedIn: true } && PlayFabClientAPI.Client!.OpenCalls == 0, "the login");
        return PlayfabGameController.Instance!;
    }

    /// <summary>
    /// Returns after the click without checking the result, so the same helper serves for right and
    /// wrong passwords. Callers must wait for the page they expect or assert on what is shown.
    /// </summary>
    private async Task SignInAsync(IPage page, string name = Operator, string password = Password)
    {
        await page.GotoAsync(Url("/console").ToString());
        await page.FillAsync("[name=name]", name);
        await page.FillAsync("[name=password]", password);
        await page.ClickAsync("button:has-text('Sign in')");
    }

    private async Task ShotAsync(IPage page, string name)
    {
        // The pattern fails for an unset and for an empty variable, so in both cases no picture is
        // taken and the test goes on unchanged.
        if (Environment.GetEnvironmentVariable("VORNBLAST_SCREENSHOTS") is { Length: > 0 } dir)
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(dir, name), FullPage = true });
    }

    /// <summary>
    /// Reads the audit table directly and not through the audit page, so paging or wording there
    /// cannot alter a count. Leave the player out for actions that are not tied to one, such as
    /// sign-in; give it to prove that the entry names the right player.
    /// </summary>
    private long AuditCount(string action, string? player = null) => Service<Database>().Read(c => player is null
        ? c.Scalar<long>(null, "SELECT COUNT(*) FROM operator_audit WHERE action=$a", ("$a", action))
        : c.Scalar<long>(null, "SELECT COUNT(*) FROM operator_audit WHERE action=$a AND player_id=$p", ("$a", action), ("$p", player)));

    [ChromiumFact]
    public async Task An_operator_finds_a_player_reads_their_ledger_and_bans_them_and_the_running_game_says_why()
    {
        var game = StartGame();
        var player = PlayFabClientAPI.Client!.PlayFabId!;
        await Service<Server.Accounts.AccountStore>().SetDisplayNameAsync(player, "Marble Farmer");
        var ledger = Service<Ledger>();
        // Thirty grants of 1 to 30 sats add up to 30 × 31 / 2 = 465 and fill more than one ledger
        // page, which the paging checks below need.
        await Service<Database>().WriteAsync((c, tx) =>
        {
            for (var i = 1; i <= 30; i++) ledger.Apply(c, tx, player, "BTC", i, "test-grant", "grant " + i);
        });

        var page = await _chromium.NewPageAsync();
        await SignInAsync(page);
        await page.WaitForURLAsync("**/console/players");
        // Part of the name in lower case has to find "Marble Farmer", so this covers partial and
        // case-blind search. The form puts the query in the address, where the space becomes a
        // plus sign.
        await page.FillAsync("[name=q]", "marble far");
        await page.ClickAsync("button:has-text('Search')");
        await page.WaitForURLAsync("**/console/players?q=marble+far");
        Assert.Contains("1 found", await page.InnerTextAsync("main"));
        await page.ClickAsync($"a[href='/console/players/{player}']");
        await page.WaitForURLAsync($"**/console/players/{player}");
        var body = await page.InnerTextAsync("main");
        Assert.Contains("Marble Farmer", body);
        Assert.Contains("465", body); // 1 + 2 + … + 30 sats
        Assert.Contains("grant 30", body);
        // The inner text of a table puts a tab between cells, so the tab ties the match to a cell
        // that ends in "grant 5". The newest grant is on the first page and this old one must
        // appear only after following the link to ?page=1.
        Assert.DoesNotContain("grant 5\t", body);
        await page.ClickAsync("text=Older →");
        await page.WaitForURLAsync("**?page=1");
        Assert.Contains("grant 5", await page.InnerTextAsync("main"));
        await page.ClickAsync("text=← Newer");
        await ShotAsync(page, "console-player.png");

        await page.FillAsync("form.ban [name=reason]", "farming level credits with scripts");
        await page.ClickAsync("button:has-text('Ban player')");
        await page.WaitForSelectorAsync("text=The player is banned");
        Assert.Contains("farming level credits with scripts", await page.InnerTextAsync("main"));

        // The running game's next call finds its session ended; it signs in again and is told why.
        _host.MakeCurrent();
        // The ban alone changes nothing in the game; it takes a call to the service for the game
        // to notice. Until then ticks it through the failed call and the new sign-in.
        CloudScript.instance!.GetBalance(CryptoSymbol.BTC);
        Until(() => game.session.state == LoginState.Banned, "the ban");
        Assert.Contains("farming level credits with scripts", game.session.banMessage);
        Assert.StartsWith(LoginSession.BANNED_NOTICE, Toast.instance!.currentMessage);

        // Readable on a phone: nothing wider than the screen but the tables' own scrolling.
        var phone = await _chromium.NewPageAsync(390, 844);
        await SignInAsync(phone);
        await phone.GotoAsync(Url("/console/players/" + player).ToString());
        // A scroll width above the window's inner width would mean the whole document scrolls
        // sideways. A table that scrolls inside its own box does not add to it.
        Assert.True(await phone.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), "the player page is wider than a phone");
        await ShotAsync(phone, "console-player-phone.png");

        await page.ClickAsync("text=Audit");
        var audit = await page.InnerTextAsync("main");
        Assert.Contains("ban", audit);
        Assert.Equal(1, AuditCount("ban", player));
        // Two sign-ins, one by the desktop page and one by the phone page. Another SignInAsync
        // call above would change this number.
        Assert.Equal(2, AuditCount("sign-in"));
        await page.ClickAsync("button:has-text('Sign out')");
        await page.WaitForURLAsync("**/console/signin");
        Assert.Equal(1, AuditCount("sign-out"));
        // Opening a console page by its address after signing out must lead back to the sign-in
        // form, which shows that the session has ended and not just that the button moved the
        // browser.
        await page.GotoAsync(Url("/console/players").ToString());
        Assert.EndsWith("/console/signin", page.Url);
    }

    [ChromiumFact]
    public async Task Five_wrong_passwords_lock_the_operator_and_a_form_stripped_of_its_token_is_refused()
    {
        var victim = await LoginOutsideAsync("victim");
        var page = await _chromium.NewPageAsync();
        // Each round loads the form again and sends a different wrong password; the fifth failure
        // brings the lock.
        for (var i = 1; i <= 5; i++) await SignInAsync(page, Operator, "guess number " + i);
        Assert.Contains("locked out for 15 minutes", await page.InnerTextAsync("main"));
        // The right password has to be refused too while the lock lasts. The count of one below
        // also shows that this sixth attempt does not write a second locked-out entry.
        await SignInAsync(page, Operator, Password);
        Assert.Contains("locked out", await page.InnerTextAsync("main"));
        Assert.EndsWith("/console/signin", page.Url);
        Assert.Equal(1, AuditCount("locked-out"));

        // Another operator is not locked; a ban form whose token was taken out is refused.
        await SignInAsync(page, Second, Password);
        await page.GotoAsync(Url("/console/players/" + victim).ToString());
        // The operator is properly signed in and the reason is filled in, so the missing csrf
        // field is the one thing that can explain the refusal.
        await page.EvaluateAsync("document.querySelector('form.ban [name=csrf]').remove()");
        await page.FillAsync("form.ban [name=reason]", "no token");
        // Waiting starts before the click, so the answer cannot slip past, and the status code is
        // read from the POST itself, which the page's text would not show.
        var answer = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button:has-text('Ban player')"), r => r.Url.EndsWith("/ban"));
        Assert.Equal(403, answer.Status);
        // The refusal page's text, however long the loaded machine takes to fire its load event.
        await page.Locator("main", new() { HasTextString = "security token is missing" }).WaitForAsync(new() { Timeout = 60_000 });
        Assert.Equal(0, AuditCount("ban"));
    }

    [ChromiumFact]
    public async Task A_players_session_ticket_opens_no_console_page_in_the_browser()
    {
        var victim = await LoginOutsideAsync("someone");
        // Read straight after the login, because the next LoginOutsideAsync call overwrites the
        // field.
        var ticket = _lastTicket!;
        var page = await _chromium.NewPageAsync();
        // The player's ticket is offered in two ways, as the header that carries it and as the
        // value of the console's own session cookie, so neither route may pass it off as an
        // operator's session.
        await page.Context.SetExtraHTTPHeadersAsync(new Dictionary<string, string> { ["X-Authorization"] = ticket });
        await page.Context.AddCookiesAsync([new Cookie { Name = Server.Console.ConsoleSessions.Cookie, Value = ticket, Url = Url("/console").ToString() }]);
        foreach (var path in new[] { "/console", "/console/players", "/console/players/" + victim, "/console/payouts", "/console/tournaments", "/console/audit" })
        {
            await page.GotoAsync(Url(path).ToString());
            // Each path must end at the sign-in form, and the page must not contain the player's
            // id, not even for the address that names it.
            Assert.EndsWith("/console/signin", page.Url);
            Assert.DoesNotContain(victim, await page.ContentAsync());
        }
    }

    [ChromiumFact]
    public async Task The_payouts_page_lists_every_payout_with_its_player_and_filters_by_state()
    {
        // The destinations tell the two payout routes apart: the one with an @ is booked as a
        // wallet payout, the others as Zebedee payouts.
        var players = new[] { ("Ruby Runner", "ruby_zbd"), ("Chain Breaker", "chain@example.com"), ("Quiet Quasar", "quasar_zbd") };
        var ids = new List<string>();
        foreach (var (name, _) in players)
        {
            var id = await LoginOutsideAsync("payee " + name);
            await Service<Server.Accounts.AccountStore>().SetDisplayNameAsync(id, name);
            ids.Add(id);
        }
        var at = DateTimeOffset.UtcNow;
        await Service<Database>().WriteAsync((c, tx) =>
        {
            // Amounts climb by 15 from 20 to 110 while i % 3 deals the payouts out in turn, 40
            // minutes apart going back in time. Chain Breaker gets i = 1 and i = 4: the first is
            // odd, so 20 + 15 = 35 in BTC, the second is even, so 20 + 60 = 80 in ZVO. That makes
            // "80 Zuvo" a text that picks out a single row below.
            for (var i = 0; i < 7; i++)
            {
                var (_, destination) = players[i % 3];
                var wallet = destination.Contains('@');
                Payouts.Book(c, tx, ids[i % 3], wallet ? Payouts.Wallet : Payouts.Zebedee, wallet && i % 2 == 0 ? "ZVO" : "BTC", 20 + 15 * i, destination, at.AddMinutes(-40 * i));
            }
        });

        var page = await _chromium.NewPageAsync();
        await SignInAsync(page);
        await page.ClickAsync("text=Payouts");
        await page.WaitForURLAsync("**/console/payouts");
        var table = await page.InnerTextAsync("main");
        foreach (var (name, destination) in players)
        {
            Assert.Contains(name, table);
            Assert.Contains(destination, table);
        }
        Assert.Equal(7, await page.Locator("tbody tr").CountAsync());

        // Hold the 80 Zuvo to Chain Breaker's wallet; the worker then pays the rest and leaves it.
        var row = page.Locator("tbody tr", new() { HasText = "80 Zuvo" });
        await row.Locator("[name=reason]").FillAsync("third wallet payout today");
        await row.Locator("button:has-text('Hold')").ClickAsync();
        await page.WaitForSelectorAsync("text=The payout is held.");
        // Runs the worker once by hand. Of the seven payouts six go through and the held one
        // stays.
        await Service<PayoutWorker>().RunOnceAsync();
        await Service<Database>().WriteAsync((c, tx) =>
        {
            // Booked after the worker's run, so these two remain requested and give that state
            // rows to filter for.
            Payouts.Book(c, tx, ids[0], Payouts.Zebedee, "BTC", 45, players[0].Item2, at);
            Payouts.Book(c, tx, ids[2], Payouts.Zebedee, "BTC", 25, players[2].Item2, at);
        });
        await page.ReloadAsync();
        Assert.Contains("third wallet payout today", await page.InnerTextAsync("main"));
        await ShotAsync(page, "console-payouts.png");

        // One held, six paid and two requested account for the seven payouts booked first and the
        // two added later.
        foreach (var (state, rows) in new[] { ("held", 1), ("paid", 6), ("requested", 2) })
        {
            await page.SelectOptionAsync("[name=state]", state);
            await page.ClickAsync("button:has-text('Filter')");
            await page.WaitForURLAsync($"**state={state}*");
            Assert.Equal(rows, await page.Locator("tbody tr").CountAsync());
        }
        await page.SelectOptionAsync("[name=state]", "held");
        await page.ClickAsync("button:has-text('Filter')");
        await page.WaitForURLAsync("**state=held*");
        await page.FillAsync("tbody [name=reason]", "the player sent proof of identity");
        await page.ClickAsync("button:has-text('Release')");
        await page.WaitForSelectorAsync("text=The hold is released.");
        // The list is still filtered to held payouts, so the released one must drop out and leave
        // it empty.
        Assert.Equal(0, await page.Locator("tbody tr").CountAsync());
        Assert.Equal(1, AuditCount("hold-payout"));
        Assert.Equal(1, AuditCount("release-payout"));

        // Limiting the match to nav picks the menu link and not other text on the page; following
        // it also drops the state filter, so Chain Breaker is listed again.
        await page.ClickAsync("nav >> text=Payouts");
        await page.ClickAsync("text=Chain Breaker");
        Assert.Contains("chain@example.com", await page.InnerTextAsync("main"));

        // The boards: this period's scores, best first, and when the period ends.
        var stats = Service<Server.Statistics.StatisticsStore>();
        // The players score 10,000, 20,000 and 30,000 on each board, so Quiet Quasar, the last in
        // ids, must be listed ahead of Ruby Runner, the first.
        for (var i = 0; i < 3; i++)
            foreach (var board in Server.Statistics.StatisticDefinition.All.Keys)
                await stats.SubmitScoreAsync(ids[i], board, 10_000 * (i + 1));
        await page.ClickAsync("text=Tournaments");
        await page.WaitForURLAsync("**/console/tournaments");
        var boards = await page.InnerTextAsync("main");
        Assert.Contains("17,000 sats", boards);
        Assert.Contains("PlayerScoreDaily (resets daily", boards);
        Assert.True(boards.IndexOf("Quiet Quasar", StringComparison.Ordinal) < boards.IndexOf("Ruby Runner", StringComparison.Ordinal), boards);
        await ShotAsync(page, "console-tournaments.png");
    }

    /// <summary>
    /// Time stands still until a test assigns Now. Only the wall clock is replaced: timers and
    /// timestamps taken from this provider still follow real time, as in the base class.
    /// </summary>
    private sealed class SettableClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [ChromiumFact]
    public async Task The_weekly_prize_waits_for_release_and_the_operator_downloads_the_winning_replay_then_releases_it()
    {
        var clock = new SettableClock(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));
        // The clock has to be handed over at start, so this test runs a second backend with its
        // own database file. Service and SignInAsync still point at the shared one and must not be
        // used here.
        await using var backend = await EmbeddedBackend.StartAsync(_dir.File("prize.db"), new Dictionary<string, string?>
        {
            ["Console:Operators:" + Operator] = Server.Console.OperatorAccounts.Hash(Operator, Password),
            ["Rewards:TournamentPrizeHoldHours"] = "48",
        }, clock, CancellationToken.None);
        T Get<T>() where T : notnull => backend.Services.GetRequiredService<T>();
        var winner = await LoginOutsideAsync("winner", backend);
        await Get<Server.Accounts.AccountStore>().SetDisplayNameAsync(winner, "Weekly Winner");
        await Get<Server.Statistics.StatisticsStore>().SubmitScoreAsync(winner, Server.Statistics.StatisticDefinition.PlayerScore, 61_000);
        var replay = System.Security.Cryptography.RandomNumberGenerator.GetBytes(500);
        const string run = "a1b2c3d4e5f60718293a4b5c6d7e8f90";
        // The run carries the same score as the one submitted to the board, 61,000, together with
        // the flag that the prize's row has to show. Its replay is 500 random bytes, enough for
        // the download to be compared byte for byte.
        await Get<Database>().WriteAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO level_runs(id, player_id, level, tournament, started, ended, credited, score, outcome, verified, flags) " +
                       "VALUES($i, $p, 1, 1, $s, $s, 0, 61000, 'won', 1, 'equal-frames')", ("$i", run), ("$p", winner), ("$s", Stamp.Db(clock.Now)));
            c.Exec(tx, "INSERT INTO level_run_replays(run_id, replay) VALUES($i, $r)", ("$i", run), ("$r", replay));
        });
        // Moves from a Wednesday to five minutes past midnight UTC on the next Monday, so the week
        // of the score is over when PayDueAsync looks for prizes. With a hold of 48 hours set, the
        // prize then waits for an operator instead of being paid.
        clock.Now = new DateTimeOffset(2026, 3, 9, 0, 5, 0, TimeSpan.Zero);
        await Get<Server.Tournaments.TournamentPrizes>().PayDueAsync();

        var page = await _chromium.NewPageAsync();
        await page.GotoAsync(new Uri(backend.BaseUrl, "/console").ToString());
        await page.FillAsync("[name=name]", Operator);
        await page.FillAsync("[name=password]", Password);
        await page.ClickAsync("button:has-text('Sign in')");
        await page.ClickAsync("nav >> text=Tournaments");
        var row = page.Locator("tr", new() { HasText = "Weekly Winner" }).First;
        Assert.Contains("equal-frames", await row.InnerTextAsync());
        await ShotAsync(page, "console-prize.png");

        // Listening for the download begins before the click, so a fast one is not missed.
        var download = await page.RunAndWaitForDownloadAsync(() => row.Locator("text=download").ClickAsync());
        Assert.Equal($"run-{run}-level1.vbr", download.SuggestedFilename);
        var saved = _dir.File("downloaded.vbr");
        await download.SaveAsAsync(saved);
        Assert.Equal(replay, await File.ReadAllBytesAsync(saved));

        await row.Locator("form.release [name=reason]").FillAsync("replay watched: played by a person");
        await row.Locator("button:has-text('Release')").ClickAsync();
        await page.WaitForSelectorAsync("text=The prize is paid to the winner.");
        Assert.Contains("No prize is waiting.", await page.InnerTextAsync("main"));
        // The balance is checked in the database, so the page's message alone does not count as
        // proof that the prize was paid.
        Assert.Equal(17000, Get<Database>().Read(c => c.Scalar<long>(null, "SELECT amount FROM balances WHERE player_id=$p AND currency='BTC'", ("$p", winner))));
        // Ordering by id gives the order in which the entries were written: the download must be
        // on record before the release. The filter on the player leaves out the operator's
        // sign-in.
        Assert.Equal(["download-replay", "release-prize"], Get<Database>().Read(c => c.Query(null,
            "SELECT action FROM operator_audit WHERE player_id=$p ORDER BY id", r => r.GetString(0), ("$p", winner))));
    }

    /// <summary>
    /// The session ticket from the latest LoginOutsideAsync call, kept here because that method
    /// returns the player's id.
    /// </summary>
    private string? _lastTicket;

    /// <summary>
    /// Signs in over the client API with an HttpClient of its own, leaving the game's static client
    /// alone. CreateAccount is set, so a custom id not seen before makes a new player. A reply
    /// without a "data" object throws here, which stops the test at the login and not at some later
    /// step.
    /// </summary>
    private async Task<string> LoginOutsideAsync(string customId, EmbeddedBackend? on = null)
    {
        on ??= _backend;
        using var web = new HttpClient();
        var res = await web.PostAsync(new Uri(on.BaseUrl, "Client/LoginWithCustomID"), new StringContent(
            System.Text.Json.JsonSerializer.Serialize(new { TitleId = on.TitleId, CustomId = customId, CreateAccount = true }), System.Text.Encoding.UTF8, "application/json"));
        var data = System.Text.Json.JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        _lastTicket = data.GetProperty("SessionTicket").GetString();
        return data.GetProperty("PlayFabId").GetString()!;
    }
}
