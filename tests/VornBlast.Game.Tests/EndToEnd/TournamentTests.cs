using System.Text.Json;
using System.Text.Json.Nodes;
using VornBlast.Engine;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.Tests.Progress;
using VornBlast.Server;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>
/// A tournament week end to end against the embedded server on one shared fake clock: a
/// player earns Zuvo, is refused while short, enrols through the screen (a second fee is
/// refused), plays a run in the real level with the autoplayer and submits it; twelve rivals
/// post their runs over the wire; the board orders them with the footer for a 13th place;
/// the countdown crosses the reset and the winner is paid the prize once.
/// </summary>
public sealed class TournamentTests : IAsyncLifetime
{
    static readonly DateTimeOffset Sunday = new(2026, 3, 8, 20, 0, 0, TimeSpan.Zero);

    readonly string dbPath = TempDatabase.NewPath("tournament");
    readonly ManualClock clock = new(Sunday);
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();
    readonly MemorySettingsStore store = new();
    readonly HttpClient http = new();
    EmbeddedBackend backend = null!;

    public async Task InitializeAsync()
    {
        CommonStatics.Reset();
        // the rivals' posted scores stand for checked runs; replay checking has its own tests
        backend = await EmbeddedBackend.StartAsync(dbPath, new Dictionary<string, string?>
            { ["Backend:RateLimitRequests"] = "10000", ["Replays:TrustClaimedScores"] = "true",
              ["Replays:TrustLevelOutcomes"] = "true", ["Rewards:TournamentPrizeHoldHours"] = "0" }, clock, default);
        http.BaseAddress = backend.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        host.MakeCurrent(); // an await may have moved the test to another thread
        BackendClient.Reset();
        TournamentRun.Reset();
        CommonStatics.Reset();
        await backend.DisposeAsync();
        http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TempDatabase.Delete(dbPath);
    }

    [Fact]
    public async Task Players_enrol_play_and_the_weeks_winner_is_paid_once()
    {
        // twelve rivals, each with a week's tournament run of 60 s
        var rivals = new List<(string id, string ticket)>();
        for (int i = 0; i < 12; i++)
        {
            var r = await Login("rival-" + i, "Rival_" + (char)('A' + i));
            await EarnZuvo(r.ticket, 10);
            Assert.True(Flag(await Run(r.ticket, "enrollTournament")));
            var run = Text(await Run(r.ticket, "startLevelRun", new { level = 1, tournament = true }), "data");
            clock.Advance(TimeSpan.FromSeconds(60));
            Assert.True(Flag(await Run(r.ticket, "submitTournamentScore", new { runId = run, score = 100_000 + 1000 * i })));
            rivals.Add(r);
        }
        // one tries a score no run can earn
        var cheat = rivals[0];
        var cheatRun = Text(await Run(cheat.ticket, "startLevelRun", new { level = 1, tournament = true }), "data");
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.False(Flag(await Run(cheat.ticket, "submitTournamentScore", new { runId = cheatRun, score = 2_000_000_000 })));

        // the player, in the game
        StartGame();
        EarnZuvoInGame(5);
        host.ClickButton("ButtonLeaderboard");
        Settle();
        for (int page = 0; page < 3; page++) { ClickShown("ButtonTutorialNext"); Settle(); }
        var screen = LeaderboardManager.instance!;
        Assert.True(screen.panels[1]!.activeSelf);
        Assert.Equal("You Need 10 ZUVOS to Participate in Tournament", screen.ZuvoRequiredText!.text);

        EarnZuvoInGame(5);
        host.ClickButton("Tab_daily");
        Settle();
        Assert.True(screen.panels[2]!.activeSelf);
        Assert.Equal(" The Top Player will get 17000 SATS at the end of tournament", screen.RewardInfoText!.text);
        host.ClickButton("ButtonEnrol");
        Settle();
        Assert.True(screen.panels[0]!.activeSelf);
        screen.EnrollInTournament(); // a second fee in the same week
        Settle();
        Assert.Equal("You are already enrolled in this tournament.", screen.EnrolNoticeText!.text);
        Assert.Equal(0, GameCall("GetBalance", new { symbol = "ZVO" }).GetProperty("data").GetDouble());

        // a tournament run in the real level, the server's clock moving with the game's
        host.ClickButton("ButtonPlayTournament");
        Assert.True(RunUntilAnswered(() => MainController.instance is { isTournament: true }));
        var bot = Autoplayer.ForHeadless(host);
        while (host.Find("TournamentEndPanel") is not { activeInHierarchy: true })
        {
            Assert.True(MainController.instance!.numBallFallHoles < 100, "the bot lost its way");
            bot.Step();
            host.Tick();
            clock.Advance(TimeSpan.FromSeconds(host.FrameTime));
        }
        int score = int.Parse(MainController.instance!.TournamentScore_Text!.text);
        Assert.InRange(score, 1000, 100_000);
        host.ClickButton("ButtonSubmitScore");
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.HOME_SCENE, 3));
        Settle();

        // the weekly board: the rivals in order, the player 13th, with the footer and an own row
        host.ClickButton("ButtonLeaderboard");
        Settle();
        host.ClickButton("Tab_weekly");
        Settle();
        screen = LeaderboardManager.instance!;
        var scores = screen.rows.Take(13).Select(r => int.Parse(r.score)).ToArray();
        Assert.Equal(scores.OrderDescending(), scores);
        Assert.Equal(111_000, scores[0]);
        Assert.Equal(score, scores[12]);
        Assert.Equal(("13", score.ToString()), (screen.rows[13].rank, screen.rows[13].score));
        Assert.True(screen.rows[13].isSelected && screen.rows[12].isSelected && !screen.rows[0].isSelected);
        Assert.Equal("13.", screen.URankTxt!.text);

        // the countdown crosses Monday 00:00; the screen reloads and settles the week, a rival
        // opens the board at the same moment
        clock.Advance(new DateTimeOffset(2026, 3, 9, 0, 0, 0, TimeSpan.Zero) - clock.GetUtcNow() - TimeSpan.FromSeconds(3));
        ServerTimeFetched();
        host.RunFor(1.1f);
        Assert.Equal(["00 :", "00 :", "00 :"], new[] { screen.daysText!.text, screen.HoursText!.text, screen.MinutesText!.text });
        Assert.Contains(screen.SecondsText!.text, new[] { "01", "02" }); // the game's server time ran on with the frames
        var winner = rivals[11];
        clock.Advance(TimeSpan.FromSeconds(3));
        var again = Run(winner.ticket, "isEnrolledInTournament");
        ServerTimeFetched();
        host.RunFor(1.1f);
        Settle();
        await again;
        await Run(rivals[3].ticket, "getTournament");

        Assert.True(screen.panels[2]!.activeSelf || screen.panels[1]!.activeSelf); // a new week: enrol again
        Assert.Equal(17000, await Balance(winner.ticket, "BTC"));
        foreach (var r in rivals.Take(11)) Assert.Equal(0, await Balance(r.ticket, "BTC"));
        var info = await Run(rivals[0].ticket, "getTournament");
        Assert.Equal(("Rival_L", 17000), (Text(info, "lastWinner"), info.GetProperty("lastPrize").GetInt32()));
    }

    // ---- the game ----------------------------------------------------------------------

    void StartGame()
    {
        GameApp.Start(host, new GamePlatform
        {
            store = store,
            clock = clock,
            http = new HttpClientTransport(http),
            backend = new PlayFabSettings { TitleId = backend.TitleId, BaseUrl = backend.BaseUrl },
            installationId = "5a".PadRight(64, '7'),
            splash = false,
        });
        // the silent login, then the name panel a new player gets
        Assert.True(RunUntilAnswered(() => host.Find(AccountPanels.NAME_PANEL) is { activeInHierarchy: true }));
        var field = host.Find(AccountPanels.NAME_FIELD)!.GetComponent<VornBlast.Engine.UI.InputField>()!;
        field.ActivateInputField();
        host.TypeText("Player_One");
        host.Tick();
        host.ClickButton("ButtonSetName");
        Assert.True(RunUntilAnswered(() => host.Find(AccountPanels.INFO_PANEL) is { activeInHierarchy: true }));
        host.ClickButton("ButtonInfoOk");
        host.ClickButton("ButtonClose" + SharePanels.REDEEM); // not invited by anyone
        Settle();
    }

    // The game carries the server's time on its engine clock, which a jump of the shared clock
    // does not move: it learns the new time from a fetch, as it would after a real wait.
    void ServerTimeFetched()
    {
        var time = ServerTimeSource.sharedInstance!;
        var now = clock.GetUtcNow();
        time.getCurrentTimeNow();
        Pump.Until(host, () => time.Now() is { } t && t >= now);
    }

    bool RunUntilAnswered(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++) Settle();
        return condition();
    }

    /// <summary>A cloud function through the game's own client (its ticket stays inside it).</summary>
    JsonElement GameCall(string function, object? args = null)
    {
        ExecuteCloudScriptResult? result = null;
        PlayFabError? error = null;
        CloudScript.instance!.Execute(function, args, r => result = r, e => error = e);
        Pump.Until(host, () => result != null || error != null);
        Assert.True(error == null, function + ": " + error?.GenerateErrorReport());
        return JsonDocument.Parse(result!.FunctionResultText()).RootElement.Clone();
    }

    void EarnZuvoInGame(int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            GameCall("startLevelRun", new { level = 1, tournament = false });
            clock.Advance(TimeSpan.FromSeconds(30));
            Assert.True(Flag(GameCall("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" })));
        }
    }

    void Settle()
    {
        for (int i = 0; i < 4; i++)
        {
            host.Tick();
            if (PlayFabClientAPI.Client is { } c) Pump.Settle(host, c);
        }
    }

    void ClickShown(string name)
    {
        var button = host.Objects.First(o => o.name == name && o.activeInHierarchy);
        button.GetComponent<VornBlast.Engine.UI.Button>()!.onClick.Invoke();
    }

    // ---- the wire, for the rivals and the fixtures ---------------------------------------

    async Task<(string id, string ticket)> Login(string customId, string name)
    {
        var login = await Post("LoginWithCustomID", new { TitleId = backend.TitleId, CustomId = customId, CreateAccount = true }, null);
        var ticket = login.GetProperty("SessionTicket").GetString()!;
        await Post("UpdateUserTitleDisplayName", new { DisplayName = name }, ticket);
        return (login.GetProperty("PlayFabId").GetString()!, ticket);
    }

    /// <summary>Zuvo as players earn it: one per level played for at least its minimum.</summary>
    async Task EarnZuvo(string ticket, int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            await Run(ticket, "startLevelRun", new { level = 1 });
            clock.Advance(TimeSpan.FromSeconds(30));
            Assert.True(Flag(await Run(ticket, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" })));
        }
    }

    async Task<long> Balance(string ticket, string symbol) => (long)(await Run(ticket, "GetBalance", new { symbol })).GetProperty("data").GetDouble();

    async Task<JsonElement> Run(string ticket, string function, object? args = null)
    {
        var body = new JsonObject { ["FunctionName"] = function };
        if (args != null) body["FunctionParameter"] = JsonSerializer.SerializeToNode(args);
        var data = await Post("ExecuteCloudScript", body, ticket);
        Assert.False(data.TryGetProperty("Error", out var e), function + ": " + e);
        return data.GetProperty("FunctionResult").Clone();
    }

    async Task<JsonElement> Post(string operation, object body, string? ticket)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation) { Content = new StringContent(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json") };
        if (ticket != null) req.Headers.Add("X-Authorization", ticket);
        using var res = await http.SendAsync(req);
        var json = await res.Content.ReadAsStringAsync();
        Assert.True(res.IsSuccessStatusCode, operation + ": " + json);
        return JsonDocument.Parse(json).RootElement.GetProperty("data").Clone();
    }

    static bool Flag(JsonElement r) => r.GetProperty("success").GetBoolean();
    static string Text(JsonElement r, string key) => r.GetProperty(key).GetString()!;
}
