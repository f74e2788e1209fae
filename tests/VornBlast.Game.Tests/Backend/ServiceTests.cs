/*
 * Exercises client and server together over HTTP, with an embedded backend started before each
 * test and stopped after it. A Player is one complete client: host, recording transport,
 * PlayFabClient, CloudScript and fakes. Several Players in one test share the backend and the HTTP
 * transport but have separate sessions. Client calls report through callbacks, so Await and
 * Refused step the host until one arrives; calls judged by their side effects are followed by
 * Settle instead. Apart from the missing-login check, a test logs its Player in before its other
 * calls.
 */
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Server;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

// The client against the real service on loopback, each test with its own database.
public sealed class ServiceTests : IAsyncLifetime
{
    readonly string dbPath = TempDatabase.NewPath("client");
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    EmbeddedBackend backend = null!;
    readonly HttpClientTransport http = new();
    // the server's clock: a level run must last before its credit is paid
    readonly Progress.ManualClock serverClock = new(DateTimeOffset.UtcNow);

    // the client's reactions are under test here; the replay check of level credits has its own tests
    public async Task InitializeAsync() => backend = await EmbeddedBackend.StartAsync(dbPath,
        new Dictionary<string, string?> { ["Replays:TrustLevelOutcomes"] = "true" }, serverClock, CancellationToken.None);

    /// <summary>
    /// The backend stops first, so it no longer uses the database file when that is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        http.Dispose();
        TempDatabase.Delete(dbPath);
    }

    /// <summary>
    /// Create it only after the backend has started, because the constructor reads the title id and
    /// base address from it. Two Players that log in with the same custom id act like two starts of
    /// the game on one device.
    /// </summary>
    sealed class Player
    {
        public readonly HeadlessHost Host = new HeadlessHost().MadeCurrent();
        public readonly RecordingTransport Transport;
        public readonly PlayFabClient Client;
        public readonly CloudScript Cloud;
        public readonly MemorySettingsStore Store = new();
        public readonly FakeLedger Ledger = new();
        public readonly FakeZebedee Zebedee = new();

        public Player(ServiceTests t)
        {
            // The requests really go out, and the wrapper keeps a copy of each for the asserts.
            // The inner transport belongs to the test class, which disposes it.
            Transport = RecordingTransport.Over(t.http);
            Client = new PlayFabClient(Transport, Host.MainThread, new PlayFabSettings { TitleId = t.backend.TitleId, BaseUrl = t.backend.BaseUrl });
            // The fakes are attached before any call, so every reaction of CloudScript has
            // somewhere to land.
            Cloud = new CloudScript(Client, Store, TimeProvider.System) { ledger = Ledger, zebedee = Zebedee };
        }

        /// <summary>Runs one call to its callback; returns its result, failing on an error.</summary>
        public T Await<T>(Action<Action<T>, Action<PlayFabError>> call) where T : class
        {
            var (result, error) = Run(call);
            return result ?? throw new Xunit.Sdk.XunitException("Expected " + typeof(T).Name + ", got " + error);
        }

        /// <summary>Runs one call to its callback; returns its error, failing on a result.</summary>
        public PlayFabError Refused<T>(Action<Action<T>, Action<PlayFabError>> call) where T : class
        {
            var (result, error) = Run(call);
            return error ?? throw new Xunit.Sdk.XunitException("Expected an error, got " + result);
        }

        (T? result, PlayFabError? error) Run<T>(Action<Action<T>, Action<PlayFabError>> call) where T : class
        {
            // T is limited to classes so that null can mean "no answer yet" for both values.
            T? result = null;
            PlayFabError? error = null;
            call(r => result = r, e => error = e);
            Pump.Until(Host, () => result != null || error != null);
            // Follow-up calls are finished here too, so they cannot mix with the requests of the
            // test's next step.
            Pump.Settle(Host, Client);
            return (result, error);
        }

        /// <summary>
        /// With CreateAccount set, the first use of an id creates the account and later uses sign
        /// in to it.
        /// </summary>
        public LoginResult Login(string customId) => Await<LoginResult>((ok, err) => Client.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = customId,
            CreateAccount = true,
            InfoRequestParameters = GetPlayerCombinedInfoRequestParams.VirtualCurrency(),
        }, ok, err));

        /// <summary>
        /// Throws when no such request was sent, which fails the test.
        /// </summary>
        public RecordedRequest Last(string operation) => Transport.Requests.Last(r => r.Operation == operation);

        public void Settle() => Pump.Settle(Host, Client);
    }

    static string[] Keys(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void Login_creates_the_account_once_and_reads_both_ledger_currencies()
    {
        var p = new Player(this);
        var first = p.Login("device-A");

        var sent = p.Last("LoginWithCustomID");
        // The order counts as well. TitleId is not set by the caller; the client adds it from its
        // settings.
        Assert.Equal(["TitleId", "CustomId", "CreateAccount", "InfoRequestParameters"], sent.Keys());
        // A login has no ticket to show yet.
        Assert.False(sent.Headers.ContainsKey("X-Authorization"));
        Assert.True(first.NewlyCreated);
        Assert.False(string.IsNullOrEmpty(first.PlayFabId));
        // The keys are sorted because a dictionary promises no order.
        Assert.Equal(["PT", "SR"], first.InfoResultPayload!.UserVirtualCurrency!.Keys.Order());

        // A new Player knows nothing of the first session, so the matching account id must come
        // from the server. Only the ticket is new.
        var again = new Player(this).Login("device-A");
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        Assert.NotEqual(first.SessionTicket, again.SessionTicket);
    }

    [Fact]
    public void Display_names_are_set_read_back_and_refused_when_taken_or_badly_sized()
    {
        var a = new Player(this);
        a.Login("device-A");
        var before = a.Await<GetAccountInfoResult>((ok, err) => a.Client.GetAccountInfo(new GetAccountInfoRequest(), ok, err));
        // A request with nothing set still goes out as an empty object, not as an empty body.
        Assert.Equal("{}", a.Last("GetAccountInfo").Body);
        // A new account may have no title info at all or one without a name; both pass.
        Assert.Null(before.AccountInfo!.TitleInfo?.DisplayName);

        var set = a.Await<UpdateUserTitleDisplayNameResult>((ok, err) =>
            a.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Marble_Ace" }, ok, err));
        Assert.Equal("Marble_Ace", set.DisplayName);
        var after = a.Await<GetAccountInfoResult>((ok, err) => a.Client.GetAccountInfo(new GetAccountInfoRequest(), ok, err));
        Assert.Equal("Marble_Ace", after.AccountInfo!.TitleInfo!.DisplayName);
        Assert.Equal(a.Client.PlayFabId, after.AccountInfo.PlayFabId);

        var b = new Player(this);
        b.Login("device-B");
        // The name differs from the first player's only in case, so names must be compared without
        // regard to case.
        var taken = b.Refused<UpdateUserTitleDisplayNameResult>((ok, err) =>
            b.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "marble_ace" }, ok, err));
        Assert.Equal(("NameNotAvailable", 1058), (taken.Error, taken.ErrorCode));
        // Two characters are too few, and the error differs from that for a taken name.
        var tooShort = b.Refused<UpdateUserTitleDisplayNameResult>((ok, err) =>
            b.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "ab" }, ok, err));
        Assert.Equal(("InvalidParams", 1000), (tooShort.Error, tooShort.ErrorCode));
    }

    [Fact]
    public void A_posted_score_is_answered_and_leaves_the_boards_to_the_server()
    {
        var a = new Player(this);
        a.Login("device-A");
        // Await itself is the check that the post is answered; an error would throw.
        a.Await<UpdatePlayerStatisticsResult>((ok, err) => a.Client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "PlayerScore", Value = 500 }],
        }, ok, err));

        var board = a.Await<GetLeaderboardResult>((ok, err) => a.Client.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = "PlayerScore", StartPosition = 0, MaxResultsCount = 50,
            ProfileConstraints = PlayerProfileViewConstraints.DisplayName(),
        }, ok, err));
        // StartPosition is sent although it is 0, because it was set. The request around the
        // player leaves it unset, and there the key is missing.
        Assert.Equal(["StatisticName", "StartPosition", "MaxResultsCount", "ProfileConstraints"], a.Last("GetLeaderboard").Keys());
        // The 500 just posted must not show up as an entry.
        Assert.Empty(board.Leaderboard);

        var around = a.Await<GetLeaderboardAroundPlayerResult>((ok, err) => a.Client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = "PlayerScoreDaily", MaxResultsCount = 1,
        }, ok, err));
        Assert.Equal(["StatisticName", "MaxResultsCount"], a.Last("GetLeaderboardAroundPlayer").Keys());
        Assert.Empty(around.Leaderboard);
        Assert.True(around.NextReset > DateTime.UtcNow);
        // Comparing DateTime values ignores their kind, so the line above would not notice a local
        // time; the kind is checked separately.
        Assert.Equal(DateTimeKind.Utc, around.NextReset!.Value.Kind);
    }

    [Fact]
    public void Inventory_parses_with_its_currencies()
    {
        var a = new Player(this);
        a.Login("device-A");
        var inventory = a.Await<GetUserInventoryResult>((ok, err) => a.Client.GetUserInventory(new GetUserInventoryRequest(), ok, err));
        Assert.Equal("{}", a.Last("GetUserInventory").Body);
        Assert.Empty(inventory.Inventory);
        // The currency is listed even though the new account owns no items.
        Assert.True(inventory.VirtualCurrency.ContainsKey("PT"));
    }

    [Fact]
    public void A_level_won_credits_one_zuvo_once_per_played_run_and_the_stored_balances_follow_the_server()
    {
        var a = new Player(this);
        a.Login("device-A");
        // Counts balances received, not credits: each GetBalance answer raises the event once.
        int events = 0;
        a.Cloud.onBalanceReceived += (_, _) => events++;
        var outcomes = new List<BalanceOutcome>();

        a.Cloud.StartLevelRun(1, tournament: false);
        a.Settle();
        // The run id is known only after the server's answer, hence the Settle before this check.
        Assert.Matches("^[0-9a-f]{32}$", a.Cloud.levelRunId);
        // Moving the server's clock makes the run long enough to be paid without a real wait of 40
        // seconds.
        serverClock.Advance(TimeSpan.FromSeconds(40));
        a.Cloud.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE, outcomes.Add);
        a.Settle();
        // No new run was started, so this second credit has no unpaid run to count for and is
        // refused.
        a.Cloud.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE, outcomes.Add);
        a.Settle();

        // The paid credit is followed by two balance reads, which give the two events; the refused
        // one is followed by none.
        Assert.Equal(["startLevelRun", "UpdateBalance", "GetBalance", "GetBalance", "UpdateBalance"], a.Transport.Functions());
        Assert.Equal([BalanceOutcome.Kind.Credited, BalanceOutcome.Kind.Refused], outcomes.Select(o => o.kind));
        Assert.Equal(2, events);
        Assert.Equal(1f, a.Store.GetFloat("ZVO"));
        Assert.Equal(0f, a.Store.GetFloat("BTC"));
    }

    [Fact]
    public void Withdrawing_without_a_ZEBEDEE_link_starts_the_login_shows_the_text_and_refreshes_points()
    {
        var a = new Player(this);
        a.Login("device-A");
        // Any value other than the server's 0 would do: the final check then proves that getPoints
        // replaced it.
        a.Ledger.Totalsats = 99;

        a.Cloud.Withdraw(10);
        a.Settle();

        Assert.Equal(1, a.Zebedee.LoginsStarted);
        Assert.Equal(["please login with ZEBEDEE"], a.Ledger.Notices);
        Assert.Equal(["withdraw", "getPoints"], a.Transport.Functions());
        Assert.Equal(0, a.Ledger.Totalsats);
    }

    [Fact]
    public void An_unknown_function_and_a_missing_login_are_errors()
    {
        var a = new Player(this);
        // Nothing has logged in yet, so even a function the server knows ends in an error.
        var notLoggedIn = a.Refused<ExecuteCloudScriptResult>((ok, err) => a.Cloud.Execute("getPoints", null, ok, err));
        Assert.Equal(PlayFabError.NotLoggedIn, notLoggedIn.Error);

        a.Login("device-A");
        // Logged in now, so the error can only be about the function name.
        var unknown = a.Refused<ExecuteCloudScriptResult>((ok, err) => a.Cloud.Execute("mintSats", null, ok, err));
        Assert.Equal("CloudScriptNotFound", unknown.Error);
    }
}
