/*
 * Runs the whole tournament path against an embedded server over HTTP: log in, enroll, start a
 * run, play it locally, submit it and read the leaderboard. Run wraps cloud script calls and Post
 * carries the requests, including login and leaderboard reads. Each case gets its own server,
 * database and player, so the board holds at most the one score submitted. Time on the server
 * moves only when the test advances its clock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using VornBlast.Game.Tests.Progress;
using VornBlast.Server;

namespace VornBlast.Game.Tests.Replays;

/// <summary>Tournament submissions over the wire to the embedded server: the board gets the
/// score the server's playback of the replay yields, whatever the submission claims.</summary>
public sealed class ReplaySubmissionTests : IAsyncLifetime
{
    readonly string dbPath = TempDatabase.NewPath("replays");
    readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 11, 10, 0, 0, TimeSpan.Zero));
    readonly HttpClient http = new();
    EmbeddedBackend backend = null!;

    public async Task InitializeAsync()
    {
        // The fee is set to 0 so that a new player can enroll without first earning rubies, and
        // the request limit is raised so that it does not interfere.
        backend = await EmbeddedBackend.StartAsync(dbPath, new Dictionary<string, string?>
            { ["Backend:RateLimitRequests"] = "10000", ["Rewards:TournamentFee"] = "0" }, clock, default);
        // Known only once the server has started, and needed before the first Post, which uses
        // relative addresses.
        http.BaseAddress = backend.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        http.Dispose();
        // Pooled SQLite connections can keep the file open after the server is gone, so they are
        // cleared before the file is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        TempDatabase.Delete(dbPath);
    }

    /// <summary>
    /// A replay edit of null sends the recorded file unchanged. In the second case ten times the
    /// real score is claimed, yet the expected answer is still the real one.
    /// </summary>
    public static TheoryData<string, int, int, int, string?, string> Submissions => new()
    {
        // case, run's level, replay's level, claim factor, replay edit, expected answer ("=" the replay's own score recorded)
        { "honest", 1, 1, 1, null, "=" },
        { "claims ten times its score", 1, 1, 10, null, "=" },
        { "no replay", 1, 1, 1, "none", "This run was not verified: the game sent no replay of it, so it earns nothing." },
        { "not base64", 1, 1, 1, "garbage", "The replay is not valid base64." },
        { "of another level", 1, 8, 1, null, "The replay is of another level than the run." },
        { "cut short", 1, 1, 1, "truncated", "The replay ends too early (truncated)." },
    };

    [Theory]
    [MemberData(nameof(Submissions))]
    public async Task The_board_holds_what_the_replay_yields(string name, int runLevel, int replayLevel, int claimFactor, string? edit, string expected)
    {
        var ticket = await Login("player-" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(Flag(await Run(ticket, "enrollTournament")), name);
        var start = await Run(ticket, "startLevelRun", new { level = runLevel, tournament = true });
        var run = start.GetProperty("data").GetString()!;
        // the game plays the run from the start the server issued (another level's replay from that start too)
        var live = RecordedRuns.Play(replayLevel, start.GetRawText());
        // The server's clock stands still while the run is played locally. Without this step the
        // run would be submitted at the very moment it started, however long its replay lasts.
        clock.Advance(TimeSpan.FromSeconds(live.replay.PlayedSeconds() + 1));

        string? replay = edit switch
        {
            "none" => null,
            "garbage" => "not*base64",
            "truncated" => Convert.ToBase64String(live.file[..(live.file.Length / 2)]),
            _ => Convert.ToBase64String(live.file),
        };
        var answer = await Run(ticket, "submitTournamentScore", new { runId = run, score = live.score * claimFactor, replay });

        var board = await Board(ticket);
        if (expected == "=")
        {
            // Compared with the score actually played, not with the claimed one: a run of 500
            // claimed as 5000 must be answered with, and listed as, 500.
            Assert.Equal((true, "Score recorded: " + live.score), (Flag(answer), answer.GetProperty("data").GetString()));
            Assert.Equal([live.score], board);
        }
        else
        {
            // A refusal is a normal answer with success false and the reason in data, not an HTTP
            // or script error, since Run and Post would already have failed on those.
            Assert.Equal((false, expected), (Flag(answer), answer.GetProperty("data").GetString()));
            // The refused run must leave no entry, not even one of zero.
            Assert.Empty(board);
        }
    }

    async Task<int[]> Board(string ticket) =>
        (await Post("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, ticket))
            .GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("StatValue").GetInt32()).ToArray();

    async Task<string> Login(string customId) =>
        (await Post("LoginWithCustomID", new { TitleId = backend.TitleId, CustomId = customId, CreateAccount = true }, null))
            .GetProperty("SessionTicket").GetString()!;

    async Task<JsonElement> Run(string ticket, string function, object? args = null)
    {
        var body = new JsonObject { ["FunctionName"] = function };
        // Functions without arguments, such as enrollTournament, are sent without the parameter
        // field rather than with a null one.
        if (args != null) body["FunctionParameter"] = JsonSerializer.SerializeToNode(args);
        var data = await Post("ExecuteCloudScript", body, ticket);
        // A script failure is reported inside a successful response, so the HTTP status check in
        // Post does not catch it.
        Assert.False(data.TryGetProperty("Error", out var e), function + ": " + e);
        return data.GetProperty("FunctionResult").Clone();
    }

    async Task<JsonElement> Post(string operation, object body, string? ticket)
    {
        // The body is declared as object, so the serializer writes the properties of its runtime
        // type; this lets anonymous types and a JsonObject share one method.
        using var req = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation)
            { Content = new StringContent(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json") };
        // Login has no ticket yet and passes null; later calls identify the player by this header.
        if (ticket != null) req.Headers.Add("X-Authorization", ticket);
        using var res = await http.SendAsync(req);
        var json = await res.Content.ReadAsStringAsync();
        Assert.True(res.IsSuccessStatusCode, operation + ": " + json);
        // Clone makes the returned element independent of the document it was parsed from.
        return JsonDocument.Parse(json).RootElement.GetProperty("data").Clone();
    }

    static bool Flag(JsonElement r) => r.GetProperty("success").GetBoolean();
}
