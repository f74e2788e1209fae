using VornBlast.Engine;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.Tests.Progress;
using VornBlast.Server;
using VornBlast.Tests.Shared;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>
/// Tournament runs as a person plays them, through the real scenes against the embedded
/// server with its replay check on: ended by the countdown, by a win and by a loss, two runs in
/// one session. Each must be booked with the score its end panel showed.
/// </summary>
public sealed class HumanTournamentTests : IAsyncLifetime
{
    readonly string dbPath = TempDatabase.NewPath("human-tournament");
    readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));
    readonly HeadlessHost host = new();
    readonly HttpClient http = new();
    EmbeddedBackend backend = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    async Task StartBackend(int tournamentLevel)
    {
        CommonStatics.Reset();
        backend = await EmbeddedBackend.StartAsync(dbPath, new Dictionary<string, string?>
            { ["Backend:RateLimitRequests"] = "10000", ["Rewards:TournamentFee"] = "0", ["Rewards:TournamentAttemptsPerPeriod"] = "30",
              ["Rewards:TournamentLevel"] = tournamentLevel.ToString() }, clock, default);
        http.BaseAddress = backend.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        // This test's own host: after an await the thread may hold another test's as current.
        using (host.Enter())
        {
            BackendClient.Reset();
            TournamentRun.Reset();
            CommonStatics.Reset();
        }
        await backend.DisposeAsync();
        http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TempDatabase.Delete(dbPath);
    }

    // how a person plays a run: aim error (world units), whether they stop firing after 20 shots, seconds between shots
    static readonly (float aim, bool stops, double pace)[] Styles =
        [(0.3f, false, 1.0), (0.05f, true, 1.0), (0.15f, false, 0.6), (0.1f, false, 0.45), (0.6f, false, 1.0), (0.2f, false, 0.5), (0.3f, true, 1.2)];

    public static TheoryData<int, string[]> Tournaments => new()
    {
        // the week's tournament level, the endings a person's runs on it reach
        { 1, ["Level cleared!", "Time's up!"] },    // the first level: cleared, or still running at the countdown
        { 8, ["Level cleared!", "Run over"] },      // a harder one: cleared, or the chain runs into the hole
    };

    [Theory]
    [MemberData(nameof(Tournaments))]
    public async Task Runs_played_by_hand_are_booked_with_the_score_their_end_panel_shows(int level, string[] expected)
    {
        await StartBackend(level);
        StartGame();
        var booked = new List<(bool ok, string data)>();
        LeaderboardManager.onScoreSubmitted += r => booked.Add((r.success, r.data));
        OpenTournamentScreenAndEnrol();

        // runs one after another in the same session until each ending has been booked
        var endings = new HashSet<string>();
        var played = new List<string>();
        for (int run = 0; run < 24 && (!endings.IsSupersetOf(expected) || run < 2); run++)
        {
            var (aim, stops, pace) = Styles[run % Styles.Length];
            host.ClickButton("ButtonLeaderboard");
            Settle();
            // the server counts the runs: every one played, its end panel reached or not, is one fewer left
            Assert.StartsWith($"Runs left this week: {30 - run} of 30", LeaderboardManager.instance!.RunsLeftText!.text);
            host.ClickButton("ButtonPlayTournament");
            Assert.True(RunUntilAnswered(() => MainController.instance is { isTournament: true, status: MainController.Status.Playing }),
                "run " + run + " did not start; " + string.Join("; ", played));
            Assert.Equal(level, MainController.instance!.level); // the level the server announced
            var player = new HumanPlayer(host, 100 + run, aim, pace);
            var timer = host.Find("TimerPanel")!.GetComponentInChildren<TournamentCountdown>()!;
            float startedWith = timer.timeRemaining;
            for (int i = 0; i < 120; i++) player.Step();
            Assert.True(timer.timeRemaining < startedWith - 1, "run " + run + ": the countdown does not run"); // not frozen at 02:00
            // the countdown ends every run; a little more play than it stands for is the most a run can take
            double deadline = host.Time.unscaledTimeAsDouble + TournamentCountdown.TOURNAMENT_SECONDS + 30;
            while (host.Find("TournamentEndPanel") is not { activeInHierarchy: true })
            {
                Assert.True(host.Time.unscaledTimeAsDouble < deadline,
                    $"run {run}: no end panel {TournamentCountdown.TOURNAMENT_SECONDS + 30:0} s of play after it started " +
                    $"(countdown at {timer.timeRemaining:0.0} s, time scale {host.Time.timeScale}, {player.shots} shots)");
                if (stops && player.shots >= 20) player.firing = false;
                clock.Advance(TimeSpan.FromSeconds(player.Step()));
            }
            var main = MainController.instance!;
            string title = main.TournamentTitle_Text!.text;
            int shown = int.Parse(main.TournamentScore_Text!.text);
            host.RunFor(1);
            host.ClickButton("ButtonSubmitScore");
            Assert.True(RunUntilAnswered(() => booked.Count == 1), "run " + run + ": no answer");
            Assert.Equal((true, "Score recorded: " + shown), (booked[0].ok, booked[0].data));
            booked.Clear();
            endings.Add(title);
            played.Add($"{title} {shown}");
            Assert.True(host.RunUntil(() => host.Scenes.activeSceneIndex == GameApp.HOME_SCENE, 3));
            CloseAnyAd();
            Settle();
        }
        Assert.True(endings.IsSupersetOf(expected), string.Join("; ", played));
    }

    // ---- the game ----------------------------------------------------------------------

    void StartGame()
    {
        GameApp.Start(host, new GamePlatform
        {
            store = new MemorySettingsStore(),
            clock = clock,
            http = new HttpClientTransport(http),
            backend = new PlayFabSettings { TitleId = backend.TitleId, BaseUrl = backend.BaseUrl },
            installationId = "6b".PadRight(64, '1'),
            audio = NullAudioOut.instance,
            ads = new AdSettings { loadFailureRate = 0, displayFailureRate = 0, loadSeconds = 0 },
            splash = false,
        });
        Assert.True(RunUntilAnswered(() => host.Find(AccountPanels.NAME_PANEL) is { activeInHierarchy: true }));
        var field = host.Find(AccountPanels.NAME_FIELD)!.GetComponent<VornBlast.Engine.UI.InputField>()!;
        field.ActivateInputField();
        host.TypeText("Hand_Player");
        host.Tick();
        host.ClickButton("ButtonSetName");
        Assert.True(RunUntilAnswered(() => host.Find(AccountPanels.INFO_PANEL) is { activeInHierarchy: true }));
        host.ClickButton("ButtonInfoOk");
        host.ClickButton("ButtonClose" + SharePanels.REDEEM);
        Settle();
    }

    void OpenTournamentScreenAndEnrol()
    {
        host.ClickButton("ButtonLeaderboard");
        Settle();
        for (int page = 0; page < 3; page++) { ClickShown("ButtonTutorialNext"); Settle(); }
        host.ClickButton("Tab_daily");
        Settle();
        // the fee is waived here: the enrolment panel's button stands for the paid one
        LeaderboardManager.instance!.EnrollInTournament();
        Settle();
        host.ClickButton("Tab_daily");
        Settle();
        Assert.True(LeaderboardManager.instance!.panels[0]!.activeSelf);
        host.ClickButton("ButtonCloseLeaderboard");
        Settle();
    }

    void CloseAnyAd()
    {
        host.RunFor(6);
        foreach (var name in new[] { "ButtonCloseAd", "ButtonSkipAd" })
            if (host.UI.FindButton(name) is { } b && b.IsInteractable()) host.ClickButton(name);
    }

    bool RunUntilAnswered(Func<bool> condition)
    {
        for (int i = 0; i < 400 && !condition(); i++) Settle();
        return condition();
    }

    void Settle()
    {
        for (int i = 0; i < 4; i++)
        {
            host.Tick();
            clock.Advance(TimeSpan.FromSeconds(host.FrameTime));
            if (PlayFabClientAPI.Client is { } c) Pump.Settle(host, c);
        }
    }

    void ClickShown(string name)
    {
        var button = host.Objects.First(o => o.name == name && o.activeInHierarchy);
        button.GetComponent<VornBlast.Engine.UI.Button>()!.onClick.Invoke();
    }
}
