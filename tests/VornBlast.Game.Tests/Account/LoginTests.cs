/*
 * Runs the login from start to finish against scripted answers: a first launch, missing
 * currencies, an unreachable backend, retries and work requested too early. The base class starts
 * the game and records each request, and the tests compare those requests with the session, the
 * ledger and the home screen. Watch moves game time, which the retry delays need, while Settle
 * waits for open calls to be answered. Changing an answer or the down flag between those steps is
 * how a test alters the backend in mid-run.
 */
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Account;

/// <summary>The silent login, the currencies it reads, and what the home screen shows around it.</summary>
public sealed class LoginTests : AccountTestBase
{
    [Fact]
    public void A_fresh_install_logs_in_silently_reads_the_ledger_then_asks_for_a_name_and_shows_the_balances()
    {
        // The function's argument tells the two balance reads apart. The BTC answer of 12.5 is
        // shown in full in the header but cut to the whole number 12 in the ledger.
        ops["GetBalance"] = r => Answers.Cloud("GetBalance", r.FunctionParameter()!.Contains("BTC")
            ? """{"type":"GetBalance","success":true,"data":12.5}""" : """{"type":"GetBalance","success":true,"data":4}""");
        using var log = Log.Capture();
        Start();
        Watch(0.5f);

        var login = transport.Requests.First(r => r.Operation == "LoginWithCustomID");
        using (var body = JsonDocument.Parse(login.Body))
        {
            Assert.Equal(INSTALLATION, body.RootElement.GetProperty("CustomId").GetString());
            Assert.True(body.RootElement.GetProperty("CreateAccount").GetBoolean());
            Assert.True(body.RootElement.GetProperty("InfoRequestParameters").GetProperty("GetUserVirtualCurrency").GetBoolean());
        }
        // The installation identity is what logs the player in, so it must appear in the request
        // and in no log line.
        Assert.DoesNotContain(log.Lines, l => l.Contains(INSTALLATION, StringComparison.Ordinal));
        Assert.True(Controller.session.isLoggedIn);
        // The points are the sats balance: the login's PT, then the later "BTC" answer.
        Assert.Equal((12, 3), (Controller.ledger.Totalsats, Controller.ledger.satsRedeemed));
        // Only the login's place is fixed here. The remaining calls are sorted before comparing,
        // and ordinal order puts capitals first, so createUser comes last.
        Assert.Equal("LoginWithCustomID", Sent()[0]);
        // the referral form reads the inventory for its badge
        Assert.Equal(["GetAccountInfo", "GetBalance", "GetBalance", "GetUserInventory", "createUser"], Sent().Skip(1).Order(StringComparer.Ordinal));
        // Among the cloud functions the order does matter: the player is created before the
        // balances are read.
        Assert.Equal(["createUser", "GetBalance", "GetBalance"], transport.Functions());
        Assert.True(Shown(AccountPanels.NAME_PANEL));
        Assert.Equal(NameRules.RULES, TextOf("Rules"));
        Assert.False(Shown(HomeHeader.STATUS));
        Assert.Equal(("12.5", "4", "0"), (TextOf("SatsText"), TextOf(FirstSceneController.ZUVO_TEXT_DISPLAY), TextOf("CoinText")));
        Assert.DoesNotContain(log.Entries, e => e.Item1 == LogLevel.Error);
    }

    [Fact]
    public void A_login_answer_without_the_ledger_currencies_reads_them_as_0_with_a_warning()
    {
        // SR is present and PT is not. The base class also answers GetBalance with 0, so the log
        // entry is what proves the missing currency was noticed.
        ops["LoginWithCustomID"] = _ => Answers.Ok("""{"PlayFabId":"P1","SessionTicket":"t","NewlyCreated":false,"InfoResultPayload":{"UserVirtualCurrency":{"SR":5}}}""");
        using var log = Log.Capture();
        Start();

        Assert.Equal((0, 5), (Controller.ledger.Totalsats, Controller.ledger.satsRedeemed));
        Assert.Contains((LogLevel.Warn, "The login answer carries no virtual currency PT; using 0"), log.Entries);
    }

    [Fact]
    public void On_a_fresh_install_before_any_answer_every_balance_shows_0()
    {
        // Started without a transport or backend settings, so the zeros on screen cannot come from
        // an answer.
        GameApp.Start(host, new GamePlatform { store = store, clock = clock, splash = false });
        host.Tick();

        Assert.Equal(("0", "0", "0"), (TextOf("SatsText"), TextOf(FirstSceneController.ZUVO_TEXT_DISPLAY), TextOf("CoinText")));
    }

    [Fact]
    public void An_unreachable_backend_never_blocks_play_says_so_once_and_is_retried_until_the_login_succeeds()
    {
        down = true;
        Start();
        Assert.Equal(LoginState.Offline, Controller.session.state);
        Assert.True(Shown(HomeHeader.STATUS));
        Assert.Equal(LoginSession.OFFLINE_TEXT, TextOf(HomeHeader.STATUS));

        // the home screen still takes presses while offline
        host.ClickButton("ButtonPlay");
        // Time spent on the way to the map counts towards the retry delays as well.
        Watch(1.5f);
        Assert.Equal(GameApp.MAP_SCENE, host.Scenes.activeSceneIndex);

        int LoginsSent() => transport.Requests.Count(r => r.Operation == "LoginWithCustomID");
        // The waits add up to retries at about 2, 6, 14, 30 and 62 s. Some 61.5 s have been
        // watched by now, so the sixth attempt may fall on either side, hence 5 or 6.
        Watch(60);
        // retries after 2, 4, 8, 16 and 32 seconds: 6 attempts within the first 63 s
        Assert.InRange(LoginsSent(), 5, 6);
        // Brings the waits to their one-minute cap, so the 59 s window that follows can hold one
        // attempt at most.
        Watch(120);
        int before = LoginsSent();
        Watch(59);
        Assert.InRange(LoginsSent() - before, 0, 1); // capped at one a minute

        down = false;
        // One second longer than the cap, so at least one attempt meets the restored backend. The
        // single toast shows that the repeated failures were not announced again.
        Watch(61);
        Assert.True(Controller.session.isLoggedIn);
        Assert.Equal([LoginSession.OFFLINE_NOTICE], toasts);
    }

    /// <summary>
    /// The delay is 2 to the power of the failures, capped at 60: five give 32, while six would
    /// give 64 and are held to 60. The entry for 40 guards against overflow, since 2 to the 40th
    /// does not fit an int.
    /// </summary>
    public static TheoryData<int, float> Backoff => new() { { 1, 2 }, { 2, 4 }, { 3, 8 }, { 5, 32 }, { 6, 60 }, { 40, 60 } };

    [Theory]
    [MemberData(nameof(Backoff))]
    public void Retries_wait_twice_as_long_each_time_up_to_a_minute(int failures, float seconds) =>
        Assert.Equal(seconds, LoginSession.RetryDelay(failures));

    [Fact]
    public void Opening_an_online_feature_while_offline_tries_the_login_at_once()
    {
        down = true;
        Start();
        down = false;
        host.ClickButton("ButtonWithdraw");
        Settle();

        Assert.True(Controller.session.isLoggedIn);
        // One failed login from the start and one set off by the button.
        Assert.Equal(2, transport.Requests.Count(r => r.Operation == "LoginWithCustomID"));
    }

    [Fact]
    public void Without_an_installation_identity_the_game_stays_offline_and_sends_nothing()
    {
        Start(installationId: null);
        // Ten seconds would cover the retries due after 2 and 6 s, so an empty list means none was
        // tried. Sent counts only POST requests.
        Watch(10);

        Assert.Equal(LoginState.Offline, Controller.session.state);
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_keeps_its_ledger_values()
    {
        Start();
        var first = Controller;
        // Instantiating the template makes a second controller, and the tick gives it the chance
        // to remove itself.
        host.Instantiate(BackendServices.template);
        host.Tick();

        Assert.Same(first, PlayfabGameController.Instance);
        Assert.Equal((int)store.GetFloat("BTC"), first.ledger.Totalsats); // the sats balance as last answered
        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // still be counted.
        Assert.Single(host.FindObjectsOfType<PlayfabGameController>(includeInactive: true), c => c.IsAlive);
        Assert.Single(host.FindObjectsOfType<WalletWithdraw>(includeInactive: true), c => c.IsAlive);

        // a trip to the map and back keeps the one controller, and the new home screen's panels answer it
        host.Scenes.LoadScene(GameApp.MAP_SCENE);
        host.Tick(2);
        host.Scenes.LoadScene(GameApp.HOME_SCENE);
        host.Tick(2);
        Assert.Same(first, PlayfabGameController.Instance);
        Assert.True(Shown(AccountPanels.NAME_PANEL));
        // The controller outlives the scene change but its panels do not, so it must now point at
        // the panel of the new home screen.
        Assert.Same(host.Find(AccountPanels.NAME_PANEL), first.panels.home.UserNamePanel);
    }

    [Fact]
    public void A_level_started_before_the_login_answered_opens_its_run_once_logged_in()
    {
        var answer = new ManualResetEventSlim();
        // Holds the login open until the test sets the event. The five-second limit lets the reply
        // go if the test stops before that.
        ops["LoginWithCustomID"] = _ => { answer.Wait(TimeSpan.FromSeconds(5)); return Answers.Login(); };
        // Settling here would wait for a login that cannot finish until the event is set further
        // down.
        Start(settle: false);

        LevelEndSeams.RequestLevelStart(4, tournament: false, _ => { }, _ => { });
        host.Tick(2);
        Assert.DoesNotContain("startLevelRun", Sent());
        answer.Set();
        Settle();

        // Single proves the request was kept and sent once, with the level it was made for.
        var run = transport.Requests.Single(r => r.FunctionName() == "startLevelRun");
        Assert.Equal("""{"level":4,"tournament":false}""", run.FunctionParameter());
    }
}
