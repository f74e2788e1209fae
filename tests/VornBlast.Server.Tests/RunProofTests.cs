/*
 * Checks that the server books a level run from its own playback of the replay and not from what
 * the client claims. A test opens a run with startLevelRun, plays it locally with PlayedRuns from
 * the issued start, sends the replay with a tournament score or a credit, then reads the judged
 * run, board, ledger or balance. Opening must come first, because the replay has to begin from
 * that run's seed and boosters, and the server's clock must cover the played time before an honest
 * replay passes. Some tests use an in-process Backend whose clock they advance; others share one
 * separate service process on real time.
 */
using System.Text.Json;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;
using VornBlast.Tests.Shared;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Recording;

namespace VornBlast.Server.Tests;

/// <summary>
/// The outcomes the service books come from its own playback of a run it started: each attack
/// a scripted client can make over the wire, played against the service, and the honest runs
/// a person plays, booked with what they really scored.
/// </summary>
public sealed class RunProofTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a caller may add to its own copy. Outcomes are not
    /// taken on trust here, so a replay is needed; the zero fee lets a new account enrol without
    /// ZVO and keeps enrolment from moving the balance. holdWins is the number of level wins a
    /// player needs before payouts are released.
    /// </summary>
    private static Dictionary<string, string?> Settings(int holdWins = 0) => new()
    {
        ["Backend:RateLimitRequests"] = "100000",
        ["Replays:TrustLevelOutcomes"] = "false",
        ["Rewards:TournamentFee"] = "0",
        ["Rewards:PayoutHoldLevelWins"] = holdWins.ToString(),
    };

    /// <summary>
    /// Ties the run's id to the state it must be played from; a replay made from another run's
    /// Start is refused when sent under this RunId.
    /// </summary>
    public sealed record Opened(string RunId, LevelStartState Start);

    /// <summary>
    /// Reads the answer with the game's own parser, so the tests also fail when the server's answer
    /// no longer suits the client. A refused start gives no run and throws here, so tests that
    /// expect a refusal call startLevelRun directly.
    /// </summary>
    private static async Task<Opened> OpenAsync(Backend b, TestPlayer p, int level, bool tournament)
    {
        var answer = await b.CallAsync(p, "startLevelRun", new { level, tournament });
        var run = Game.Backend.Cloud.CloudScript.ReadIssuedRun(answer.GetRawText()) ?? throw new Xunit.Sdk.XunitException("no start: " + answer);
        // A replay is refused unless its time scale is 1, so the issued start has to say 1 as
        // well.
        Assert.Equal((level, tournament, 1f), (run.level, run.tournament, (float)answer.GetProperty("start").GetProperty("timeScale").GetDouble()));
        return new Opened(run.runId, run.start);
    }

    /// <summary>
    /// The claimed score travels beside the replay, so a test can make the two disagree. A null
    /// file is sent as a null replay, which stands for a game that sent none.
    /// </summary>
    private static Task<JsonElement> SubmitAsync(Backend b, TestPlayer p, string runId, byte[]? file, int claimed = 1000) =>
        b.CallAsync(p, "submitTournamentScore", new { runId, score = claimed, replay = file is null ? null : Convert.ToBase64String(file) });

    /// <summary>
    /// The type is the client's claim of how the level ended; the server may book another one, as
    /// the test with the lost replay shows.
    /// </summary>
    private static Task<JsonElement> CreditAsync(Backend b, TestPlayer p, string runId, byte[]? file, string type = "Adding Zuvo On Complete") =>
        b.CallAsync(p, "UpdateBalance", new { amount = 1, type, symbol = "ZVO", runId, replay = file is null ? null : Convert.ToBase64String(file) });

    /// <summary>
    /// Reads the run's row straight from the store. A run not judged yet gives (null, null, false),
    /// and Single throws unless exactly one row has the id.
    /// </summary>
    private static (string? outcome, long? score, bool verified) Judged(Backend b, string runId) => b.Db.Read(c => c.Query(null,
        "SELECT outcome, score, verified FROM level_runs WHERE id=$i", r => (r.StringOrNull(0), r.IsDBNull(1) ? (long?)null : r.GetInt64(1), r.GetInt64(2) != 0),
        ("$i", runId)).Single());

    private static async Task<int[]> BoardAsync(Backend b, TestPlayer p) =>
        (await b.ClientAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, p)).Data
            .GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("StatValue").GetInt32()).ToArray();

    /// <summary>
    /// Decodes nothing: it alters the replay object and encodes it again, so the file is still
    /// written by the codec and only the edited content differs from the honest run.
    /// </summary>
    private static byte[] Edited(PlayedRuns.Played run, Func<Replay, Replay> edit) => ReplayCodec.Write(edit(run.replay));

    /// <summary>
    /// The first text picks the branch in Each_attack_is_refused_and_books_nothing, so the two must
    /// match letter for letter. The second is compared as a prefix, which lets an entry such as
    /// "The replay covers " stop before the figures that change with each run.
    /// </summary>
    public static TheoryData<string, string> Attacks => new()
    {
        // attack, what the service answers (a start of the text)
        { "a tournament run of another level", "The tournament is played on level 1." },
        { "a level that does not exist", "Level 999 does not exist." },
        { "a seed the client chose", "The replay does not start from the seed the server issued for this run." },
        { "a changed time scale", "The replay's time scale is not 1." },
        { "boosters above the stock", "The replay's boosters are not the stock the server issued for this run." },
        { "a replay reused from another account's run", "The replay does not start from the seed the server issued for this run." },
        { "a replay reused for a second run", "The replay does not start from the seed the server issued for this run." },
        { "more play than the clock allowed", "The replay covers " },
        { "frames faster than a display", "The replay's frames come faster than 500 a second" },
        { "a second submission of a judged run", "This run's score was already submitted." },
        { "a run without its replay", "This run was not verified: the game sent no replay of it" },
    };

    /// <summary>The service as a process of its own on its real clock, shared by the attacks
    /// (each with accounts of its own).</summary>
    public sealed class ServiceProcess : IAsyncLifetime
    {
        /// <summary>
        /// A random name keeps runs of the tests that overlap from sharing a database file.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "vb-proof-" + Guid.NewGuid().ToString("N"));
        private Standalone _service = null!;
        /// <summary>
        /// Kept after the start because Judged needs the same store settings to open the service's
        /// database from this process.
        /// </summary>
        private Dictionary<string, string?> _settings = null!;
        public HttpClient Http { get; private set; } = null!;

        /// <summary>
        /// UseTestStore has to fill in the store before the settings are turned into --key=value
        /// arguments; a setting added later would not reach the process.
        /// </summary>
        public async Task InitializeAsync()
        {
            Directory.CreateDirectory(_dir);
            var settings = _settings = Settings();
            Backend.UseTestStore(settings);
            _service = await Standalone.StartAsync(Path.Combine(_dir, "backend.db"), [.. settings.Select(kv => $"--{kv.Key}={kv.Value}")]);
            Http = new HttpClient { BaseAddress = _service.BaseUrl };
        }

        /// <summary>
        /// The process is stopped before its directory goes, and the pools are cleared because
        /// pooled SQLite connections in this process can keep database files open. A directory that
        /// still can't be deleted is left behind and does not fail the tests.
        /// </summary>
        public async Task DisposeAsync()
        {
            Http.Dispose();
            await _service.StopAsync();
            _service.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }

        /// <summary>
        /// Sends one client call and returns the answer's data. Login passes a null ticket, as it
        /// has none yet. Any HTTP failure fails the test at once with the body in the message, so
        /// this suits only calls that should be answered, refusals inside the result included.
        /// </summary>
        private async Task<JsonElement> PostAsync(string operation, object body, string? ticket)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation)
                { Content = new StringContent(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json") };
            if (ticket is not null) req.Headers.Add("X-Authorization", ticket);
            using var res = await Http.SendAsync(req);
            var json = await res.Content.ReadAsStringAsync();
            Assert.True(res.IsSuccessStatusCode, operation + ": " + json);
            // Clone gives the element its own copy, independent of the JsonDocument parsed here.
            return JsonDocument.Parse(json).RootElement.GetProperty("data").Clone();
        }

        /// <summary>
        /// The service and its store outlive a single test, so the random suffix makes every login
        /// a new account: "attacker" becomes something like "attacker-3f9c01ab". The returned
        /// player carries the suffixed id.
        /// </summary>
        public async Task<TestPlayer> LoginAsync(string customId)
        {
            var id = customId + "-" + Guid.NewGuid().ToString("N")[..8];
            var data = await PostAsync("LoginWithCustomID", new { TitleId = "VB01", CustomId = id, CreateAccount = true }, null);
            return new TestPlayer(id, data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
        }

        /// <summary>
        /// An Error in the data means the function itself failed, and fails the test. A refusal by
        /// the rules is an ordinary FunctionResult with success false and is returned for the test
        /// to judge.
        /// </summary>
        public async Task<JsonElement> CallAsync(TestPlayer p, string function, object? args = null)
        {
            var data = await PostAsync("ExecuteCloudScript", new { FunctionName = function, FunctionParameter = args ?? new { } }, p.Ticket);
            Assert.False(data.TryGetProperty("Error", out var e), function + ": " + e);
            return data.GetProperty("FunctionResult").Clone();
        }

        public async Task<long> BalanceAsync(TestPlayer p, string symbol) =>
            (await CallAsync(p, "GetBalance", new { symbol })).GetProperty("data").GetInt64();

        public async Task<int[]> BoardAsync(TestPlayer p) =>
            (await PostAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, p.Ticket))
                .GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("StatValue").GetInt32()).ToArray();

        /// <summary>
        /// The time a replay may cover is counted from this call on the service's real clock, so
        /// how soon the test submits afterwards decides whether honest play is accepted.
        /// </summary>
        public async Task<Opened> OpenAsync(TestPlayer p, int level, bool tournament)
        {
            var answer = await CallAsync(p, "startLevelRun", new { level, tournament });
            var run = Game.Backend.Cloud.CloudScript.ReadIssuedRun(answer.GetRawText()) ?? throw new Xunit.Sdk.XunitException("no start: " + answer);
            Assert.Equal((level, tournament, 1f), (run.level, run.tournament, (float)answer.GetProperty("start").GetProperty("timeScale").GetDouble()));
            return new Opened(run.runId, run.start);
        }

        public Task<JsonElement> SubmitAsync(TestPlayer p, string runId, byte[]? file, int claimed) =>
            CallAsync(p, "submitTournamentScore", new { runId, score = claimed, replay = file is null ? null : Convert.ToBase64String(file) });

        /// <summary>The run as the service judged it, read from its store.</summary>
        public (string? outcome, long? score, bool verified) Judged(string runId)
        {
            // Opens a second connection to the store the running service uses, and closes it after
            // the one read. Both the file path and the connection string are passed, so it works
            // with either kind of store.
            using var db = Database.Open(_settings["Backend:Store"]!, Path.Combine(_dir, "backend.db"), _settings.GetValueOrDefault("Backend:ConnectionString"));
            return db.Read(c => c.Query(null, "SELECT outcome, score, verified FROM level_runs WHERE id=$i",
                r => (r.StringOrNull(0), r.IsDBNull(1) ? (long?)null : r.GetInt64(1), r.GetInt64(2) != 0), ("$i", runId)).Single());
        }
    }

    /// <summary>The attacks against the service process, on its real clock: every replay is
    /// sent as soon as it is made, so the honest one is refused for covering more play than
    /// the time since its run opened, and every other one for what it forged, which is looked at
    /// first.</summary>
    public sealed class AgainstTheServiceProcess(ServiceProcess service) : IClassFixture<ServiceProcess>
    {
        [Theory]
        [MemberData(nameof(Attacks), MemberType = typeof(RunProofTests))]
        public async Task Each_attack_is_refused_and_books_nothing(string attack, string answer)
        {
            var p = await service.LoginAsync("attacker");
            Assert.True((await service.CallAsync(p, "enrollTournament")).GetProperty("success").GetBoolean());
            // Read after enrolment, so the comparison at the end covers only what the case itself
            // moves.
            var balance = await service.BalanceAsync(p, "ZVO");

            JsonElement result;
            // These two cases are refused when the run is opened, so there is no run id and no
            // replay to send.
            if (attack == "a tournament run of another level") result = await service.CallAsync(p, "startLevelRun", new { level = 43, tournament = true });
            else if (attack == "a level that does not exist") result = await service.CallAsync(p, "startLevelRun", new { level = 999 });
            else
            {
                var run = await service.OpenAsync(p, 1, tournament: true);
                // Every remaining case begins with this honest replay of the issued start and
                // changes one thing: the file, the run it is sent for, or the account.
                var honest = PlayedRuns.FromStart(1, run.Start, tournament: true, bot: false, seed: 5);
                byte[]? file = honest.file;
                switch (attack)
                {
                    case "a seed the client chose":
                        // The issued boosters are carried over into the chosen start, so the
                        // booster check is not what refuses this replay.
                        file = PlayedRuns.FromStart(1, LevelStartState.FromSeed(12345, run.Start.boosters), true, bot: true, seed: 5).file;
                        break;
                    case "a changed time scale":
                        file = Edited(honest, r => r with { clock = r.clock with { timeScale = 0.25f } });
                        break;
                    case "boosters above the stock":
                        // Replaces each count but keeps the number of entries, so only the amounts
                        // are wrong.
                        file = Edited(honest, r => r with { boosters = [.. r.boosters.Select(_ => 1_000_000)] });
                        break;
                    case "a replay reused from another account's run":
                        var other = await service.LoginAsync("accomplice");
                        await service.CallAsync(other, "enrollTournament");
                        // The replay stays the one from the first account's run, while the run and
                        // the sender both become the second account's; the run is therefore sent
                        // by its owner and only the replay is foreign. The final balance check
                        // still compares with the first account, which works because both are new
                        // and enrolled for nothing.
                        run = await service.OpenAsync(other, 1, true);
                        p = other;
                        break;
                    case "a replay reused for a second run":
                        // Same account, new run: the file still holds the first run's seed.
                        run = await service.OpenAsync(p, 1, true);
                        break;
                    case "more play than the clock allowed":
                        // The honest file goes out unchanged here. Playing it locally takes far
                        // less than the time it covers, and the ten-second minimum keeps the gap
                        // wide enough for the refusal to be certain enough to test.
                        Assert.True(honest.replay.PlayedSeconds() > 10, "the honest run is too short to outrun the clock");
                        break;
                    // Each frame lasts 0.0001 s, which is 10,000 frames a second against the limit
                    // of 500. All 6,000 together cover only 0.6 s, so the frame rate is what gets
                    // refused and not the length of play.
                    case "frames faster than a display":
                        // the flood's frames, slivers of a frame each; few enough that their play fits the clock's grace
                        file = ReplayCodec.Write(honest.replay with { frames = [.. Enumerable.Repeat(new ReplayFrame(0.0001f, false, false, false, false, default), 6_000)] });
                        break;
                    case "a second submission of a judged run":
                        // The result is not looked at: whatever it says, the run counts as judged
                        // afterwards, and the next submission must get the "already submitted"
                        // answer.
                        await service.SubmitAsync(p, run.RunId, honest.file, honest.score);
                        break;
                    case "a run without its replay":
                        file = null;
                        break;
                }
                // An unusual score, so that finding it on the board could only mean the claim was
                // booked.
                result = await service.SubmitAsync(p, run.RunId, file, claimed: 184_592);
            }

            Assert.False(result.GetProperty("success").GetBoolean(), attack);
            Assert.StartsWith(answer, result.GetProperty("data").GetString());
            // Looks for the claimed score alone, since the board is shared with the other tests of
            // this process and need not be empty.
            Assert.DoesNotContain(184_592, await service.BoardAsync(p));
            Assert.Equal(balance, await service.BalanceAsync(p, "ZVO"));
        }

        /// <summary>
        /// Real time has to pass here, so the runs are opened together and their waits overlap:
        /// plays of 20, 30 and 40 s would take about 41 s in all instead of over 90.
        /// </summary>
        [Fact]
        public async Task Honest_runs_played_by_hand_are_booked_with_their_real_score_once_the_clock_has_seen_them_played()
        {
            // the runs open together and are played at once; each is sent once the service's clock has seen its play
            var runs = await Task.WhenAll(new[] { 1, 8, 22 }.Select(async level =>
            {
                var p = await service.LoginAsync("honest-" + level);
                // Started before the request, so it runs slightly ahead of the service's own count
                // from the opening; the extra second in the wait below makes up for that.
                var opened = System.Diagnostics.Stopwatch.StartNew();
                var run = await service.OpenAsync(p, level, tournament: false);
                var played = PlayedRuns.FromStart(level, run.Start, tournament: false, bot: false, seed: 40 + level);
                return (level, p, run, played, opened);
            }));
            // Shortest first, so each run is sent about when it falls due. With plays of 20 and 35
            // s, the first is due at 21 s and the second then needs only about 15 s more.
            foreach (var r in runs.OrderBy(r => r.played.replay.PlayedSeconds()))
            {
                // The time spent on playing and on earlier runs is already in Elapsed. The result
                // can be negative, which Task.Delay would reject, so the wait is skipped then.
                var wait = TimeSpan.FromSeconds(r.played.replay.PlayedSeconds() + 1) - r.opened.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                var credit = await service.CallAsync(r.p, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO",
                    runId = r.run.RunId, replay = Convert.ToBase64String(r.played.file) });

                Assert.True(credit.GetProperty("success").GetBoolean(), $"level {r.level}: {credit}");
                // The outcome is compared with what the local play gave, won or lost; the last
                // value says the server verified it.
                Assert.Equal((r.played.outcome, (long?)r.played.score, true), service.Judged(r.run.RunId));
                Assert.Equal(1, await service.BalanceAsync(r.p, "ZVO"));
            }
        }
    }

    [Fact]
    public async Task A_claimed_win_the_replay_shows_lost_is_booked_as_the_loss_it_was()
    {
        await using var b = await Backend.StartAsync(Settings(holdWins: 1));
        var p = await b.LoginAsync("claims-a-win");
        var run = await OpenAsync(b, p, 1, tournament: false);
        // Never firing makes the run end lost; the assertion below makes sure of it, as the test
        // would prove nothing with a won replay.
        var lost = PlayedRuns.FromStart(1, run.Start, tournament: false, bot: false, seed: 3, stopFiringAfter: 0);
        Assert.Equal("lost", lost.outcome);
        b.Clock.Advance(TimeSpan.FromSeconds(lost.replay.PlayedSeconds() + 1));

        var credit = await CreditAsync(b, p, run.RunId, lost.file, type: "Adding Zuvo On Complete");

        // The credit is still accepted: the false claim is not refused but replaced by the outcome
        // of the playback.
        Assert.True(credit.GetProperty("success").GetBoolean(), credit.ToString());
        Assert.Equal(("lost", (long?)lost.score, true), Judged(b, run.RunId));
        var booked = b.Db.Read(c => c.Scalar<string>(null, "SELECT detail FROM ledger WHERE player_id=$p AND reason='UpdateBalance'", ("$p", p.PlayFabId)));
        // The ledger names the failed level although the request said "Adding Zuvo On Complete".
        Assert.Equal("Adding Zuvo On Failed", booked);
        // A loss claimed as a win must not bring the player closer to the release of payouts.
        Assert.Equal(0, b.Db.Read(c => Money.LevelWins.Count(c, null, p.PlayFabId)));
    }

    /// <summary>
    /// Only level 1 appears as a tournament run, because the server opens tournament runs on that
    /// level alone.
    /// </summary>
    public static TheoryData<int, bool> HonestRuns => new()
    {
        // level, played as a tournament run
        { 1, true },
        { 1, false },
        { 8, false },
        { 22, false },
    };

    [Theory]
    [MemberData(nameof(HonestRuns))]
    public async Task Honest_runs_played_by_hand_are_booked_with_their_real_score(int level, bool tournament)
    {
        await using var b = await Backend.StartAsync(Settings());
        var p = await b.LoginAsync("honest-" + level);
        if (tournament) await b.CallAsync(p, "enrollTournament");
        var run = await OpenAsync(b, p, level, tournament);
        // The seed is fixed for each level (level 8 plays with 48), so the scripted hand does not
        // vary between test runs.
        var played = PlayedRuns.FromStart(level, run.Start, tournament, bot: false, seed: 40 + level);
        // Moves the test clock past the played time instead of waiting for it; without this the
        // replay would cover more play than the server has seen.
        b.Clock.Advance(TimeSpan.FromSeconds(played.replay.PlayedSeconds() + 1.5));

        // The tournament claim is three times the real score, so a server that used it would show:
        // a run of 5,000 is claimed as 15,000 and must appear on the board as 5,000.
        var answer = tournament ? await SubmitAsync(b, p, run.RunId, played.file, claimed: played.score * 3) : await CreditAsync(b, p, run.RunId, played.file);

        Assert.True(answer.GetProperty("success").GetBoolean(), answer.ToString());
        Assert.Equal((played.outcome, (long?)played.score, true), Judged(b, run.RunId));
        if (tournament)
        {
            Assert.Equal("Score recorded: " + played.score, answer.GetProperty("data").GetString());
            // The backend is this test's own, so the board must hold exactly this one score.
            Assert.Equal([played.score], await BoardAsync(b, p));
        }
        else Assert.Equal(1, await b.BalanceAsync(p, "ZVO"));
    }

    [Fact]
    public async Task A_credit_sent_while_the_service_stops_keeps_its_run_open_and_is_booked_after_the_restart()
    {
        await using var b = await Backend.StartAsync(Settings());
        var p = await b.LoginAsync("rolling-restart");
        var run = await OpenAsync(b, p, 1, tournament: false);
        var played = PlayedRuns.FromStart(1, run.Start, tournament: false, bot: false, seed: 7);
        b.Clock.Advance(TimeSpan.FromSeconds(played.replay.PlayedSeconds() + 1.5));

        // Only the verifier is stopped, so the backend still answers the credit but cannot judge
        // its replay.
        b.Service<Replays.ReplayVerifier>().Stop(); // what the service does when told to stop
        var during = await CreditAsync(b, p, run.RunId, played.file);
        Assert.False(during.GetProperty("success").GetBoolean(), during.ToString());
        Assert.True(during.GetProperty("retryAfterSeconds").GetInt32() > 0, during.ToString());
        // The run must stay unjudged; had it been closed here, the later credit could not be paid.
        Assert.Equal((null, null, false), Judged(b, run.RunId));

        await b.RestartAsync();
        // The same run id and the same file are sent again, as a game would after the retry hint.
        // The balance of 1 at the end shows that the two attempts paid once.
        var after = await CreditAsync(b, p, run.RunId, played.file);
        Assert.True(after.GetProperty("success").GetBoolean(), after.ToString());
        Assert.Equal((played.outcome, (long?)played.score, true), Judged(b, run.RunId));
        Assert.Equal(1, await b.BalanceAsync(p, "ZVO"));
    }

    [Fact]
    public async Task A_fresh_account_cannot_withdraw_by_waiting_only_after_five_verified_wins()
    {
        await using var b = await Backend.StartAsync(Settings(holdWins: 5));
        var p = await b.LoginAsync("fresh");
        await Zbd.LinkAsync(b, p, "fresh_zbd");
        // Enough BTC for the withdrawals of 10 below, so a refusal is about the hold and not about
        // the balance.
        await b.GrantAsync(p, "BTC", 100);
        // Returns the answer's text whether the withdrawal passed or not, so the callers can look
        // for the hold message and the wins still missing.
        async Task<string> Withdraw() => (await b.CallAsync(p, "withdraw", new { amount = 10 })).GetProperty("data").GetString()!;

        // waiting instead of playing: a run opened, 7.7 s of nothing, a credit without a replay
        var idle = await OpenAsync(b, p, 6, tournament: false);
        b.Clock.Advance(TimeSpan.FromSeconds(7.7));
        var waited = await CreditAsync(b, p, idle.RunId, null);
        Assert.False(waited.GetProperty("success").GetBoolean());
        // Still five to go: time spent in an open run without a replay earns no win.
        Assert.Contains("held until it has won 5 levels; win 5 more", await Withdraw());
        // levels that do not exist open no run at all
        Assert.Equal("Level 51 does not exist.", (await b.CallAsync(p, "startLevelRun", new { level = 51 })).GetProperty("data").GetString());

        // Every win needs a run of its own, since a judged run can't be used again. After the
        // first win the message must say 4 more, after the fourth 1 more; the fifth is checked
        // after the loop, where no hold should be left.
        for (int win = 1; win <= 5; win++)
        {
            var run = await OpenAsync(b, p, 1, tournament: false);
            var played = PlayedRuns.FromStart(1, run.Start, tournament: false, bot: true, seed: win);
            // The count below depends on real wins, so a bot that lost would be noticed here and
            // not as a wrong hold message.
            Assert.Equal("won", played.outcome);
            b.Clock.Advance(TimeSpan.FromSeconds(played.replay.PlayedSeconds() + 1));
            Assert.True((await CreditAsync(b, p, run.RunId, played.file)).GetProperty("success").GetBoolean());
            if (win < 5) Assert.Contains($"win {5 - win} more", await Withdraw());
        }
        Assert.DoesNotContain("held", await Withdraw());
    }
}
