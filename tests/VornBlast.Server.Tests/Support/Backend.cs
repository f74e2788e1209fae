using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tests.Support;

/// <summary>The real service on loopback with a fresh store (a SQLite file; in the
/// PostgreSQL build of this suite, a schema of the test cluster), and a client for it.</summary>
public sealed class Backend : IAsyncDisposable
{
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero); // a Wednesday

    private readonly Dictionary<string, string?> _settings;
    private EmbeddedBackend _server;

    private Backend(string dir, EmbeddedBackend server, ManualClock clock, Dictionary<string, string?> settings)
    {
        Dir = dir;
        _server = server;
        Clock = clock;
        _settings = settings;
        Http = NewClient(server.BaseUrl);
    }

    public string Dir { get; }
    public string DatabasePath => Path.Combine(Dir, "backend.db");
    public ManualClock Clock { get; }
    public HttpClient Http { get; private set; }
    public Uri BaseUrl => _server.BaseUrl;
    public string TitleId => _server.TitleId;
    public Database Db => _server.Services.GetRequiredService<Database>();
    public T Service<T>() where T : notnull => _server.Services.GetRequiredService<T>();

    public static async Task<Backend> StartAsync(Dictionary<string, string?>? settings = null, DateTimeOffset? at = null,
        Microsoft.Extensions.Logging.ILoggerProvider? logs = null, string? dir = null)
    {
        dir ??= Path.Combine(Path.GetTempPath(), "vb-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var clock = new ManualClock(at ?? DefaultStart);
        // A copy: callers share one settings table across tests, and each test has its own store.
        settings = settings is null ? [] : new Dictionary<string, string?>(settings);
        // One test client plays many players from one address; tests of those budgets set them.
        settings.TryAdd("Backend:AddressRequests", "1000000");
        settings.TryAdd("Backend:RegistrationsPerAddress", "1000000");
        settings.TryAdd("Backend:LoginsPerAddress", "1000000");
        settings.TryAdd("Backend:LevelRunsPerAddress", "1000000");
        // Accounts made for a test have won nothing; the tests of the payout hold set it.
        settings.TryAdd("Rewards:PayoutHoldLevelWins", "0");
        // Level-end credits without a replay are booked by their type here: the tests of the
        // replay check (RunProofTests) turn this off and send real replays.
        settings.TryAdd("Replays:TrustLevelOutcomes", "true");
        // A closed week's prize is paid at once here; the test of the hold sets one.
        settings.TryAdd("Rewards:TournamentPrizeHoldHours", "0");
        UseTestStore(settings);
        var server = await EmbeddedBackend.StartAsync(Path.Combine(dir, "backend.db"), settings, clock, logs, CancellationToken.None);
        return new Backend(dir, server, clock, settings);
    }

    /// <summary>Stops the service and starts a new one on the same database file.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
        _server = await EmbeddedBackend.StartAsync(DatabasePath, _settings, Clock, CancellationToken.None);
        Http = NewClient(_server.BaseUrl);
        _stopped = false;
    }

    /// <summary>A second instance of the service on the same store and clock (the way an
    /// operator runs two behind one proxy). Disposing it leaves this one running.</summary>
    public async Task<Backend> AnotherInstanceAsync()
    {
        var server = await EmbeddedBackend.StartAsync(DatabasePath, _settings, Clock, CancellationToken.None);
        return new Backend(Dir, server, Clock, _settings);
    }

    /// <summary>The store this build of the suite runs on.</summary>
#if POSTGRES
    public static readonly string StoreKind = Database.Postgres;
#else
    public static readonly string StoreKind = Database.Sqlite;
#endif

    /// <summary>Points settings at this build's store (a new PostgreSQL schema when none is set yet).</summary>
    public static void UseTestStore(IDictionary<string, string?> settings)
    {
        settings.TryAdd("Backend:Store", StoreKind);
        if (StoreKind == Database.Postgres) settings.TryAdd("Backend:ConnectionString", PostgresCluster.NewSchema());
    }

    /// <summary>The settings this service runs with (store and connection string included).</summary>
    public IReadOnlyDictionary<string, string?> Settings => _settings;

    /// <summary>Everything the store holds, as text: the SQLite file's bytes, or every row of
    /// every table of the PostgreSQL schema.</summary>
    public async Task<string> StoredTextAsync()
    {
        if (StoreKind == Database.Sqlite) return Encoding.UTF8.GetString(await File.ReadAllBytesAsync(DatabasePath));
        return Db.Read(c =>
        {
            var tables = c.Query(null, "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()", r => r.GetString(0));
            return string.Join("\n", tables.Select(t => c.Scalar<string>(null, $"SELECT COALESCE(string_agg(x::text, E'\\n'), '') FROM \"{t}\" x")));
        });
    }

    public async Task<Exchange> PostAsync(string path, object? body, string? ticket = null, string? requestId = null)
    {
        var json = body switch
        {
            null => "{}",
            string s => s,
            _ => JsonSerializer.Serialize(body),
        };
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (ticket is not null) req.Headers.Add("X-Authorization", ticket);
        if (requestId is not null) req.Headers.Add(CloudScript.RequestIds.Header, requestId);
        var res = await Http.SendAsync(req);
        return new Exchange(path, json, res.StatusCode, await res.Content.ReadAsStringAsync(), res);
    }

    public Task<Exchange> ClientAsync(string operation, object? body, TestPlayer? player = null, string? requestId = null) =>
        PostAsync("/Client/" + operation, body, player?.Ticket, requestId);

    public async Task<TestPlayer> LoginAsync(string customId)
    {
        var x = await ClientAsync("LoginWithCustomID", new { TitleId, CustomId = customId, CreateAccount = true });
        Assert.Equal(HttpStatusCode.OK, x.Status);
        return new TestPlayer(customId, x.Data.GetProperty("PlayFabId").GetString()!, x.Data.GetProperty("SessionTicket").GetString()!);
    }

    /// <summary>Runs a cloud function and answers the whole exchange.</summary>
    public Task<Exchange> RunAsync(TestPlayer player, string function, object? args = null, bool? playStream = null, string? requestId = null)
    {
        var body = new JsonObject { ["FunctionName"] = function };
        if (args is not null) body["FunctionParameter"] = JsonSerializer.SerializeToNode(args);
        if (playStream is not null) body["GeneratePlayStreamEvent"] = playStream;
        return ClientAsync("ExecuteCloudScript", body.ToJsonString(), player, requestId);
    }

    /// <summary>The function's result; fails the test when the call itself failed.</summary>
    public async Task<JsonElement> CallAsync(TestPlayer player, string function, object? args = null)
    {
        var x = await RunAsync(player, function, args);
        Assert.True(x.Status == HttpStatusCode.OK, x.AnswerJson);
        Assert.False(x.Data.TryGetProperty("Error", out _), x.AnswerJson);
        return x.Result.Clone();
    }

    public async Task<long> BalanceAsync(TestPlayer player, string symbol) =>
        (await CallAsync(player, "GetBalance", new { symbol })).GetProperty("data").GetInt64();

    /// <summary>Opens a level run and lets the clock pass the level's minimum, as a played level would.</summary>
    public async Task PlayLevelAsync(TestPlayer player, int level = 1)
    {
        var run = await CallAsync(player, "startLevelRun", new { level });
        Assert.True(run.GetProperty("success").GetBoolean(), run.ToString());
        Clock.Advance(Service<LevelRuns.LevelRunOptions>().Minimum(level));
    }

    /// <summary>Holds a drawn sats spin of <paramref name="amount"/> for the player, as "DrawWheelSpin" would have; "SPIN WHEEL" then pays it.</summary>
    public Task HoldSpinAsync(TestPlayer player, int amount) =>
        Db.WriteAsync((c, tx) => Wheel.WheelSpins.Insert(c, tx, player.PlayFabId,
            new Wheel.WheelSpins.Spin(Guid.NewGuid().ToString("N")[..16], 1, Wheel.WheelTable.Money, amount, false), Clock.GetUtcNow()));

    /// <summary>Puts an amount on a balance directly, through the ledger, as a fixture.</summary>
    public Task GrantAsync(TestPlayer player, string currency, long amount) =>
        Db.WriteAsync((c, tx) => Service<Money.Ledger>().Apply(c, tx, player.PlayFabId, currency, amount, "test-grant"));

    /// <summary>Plays a tournament run of <paramref name="seconds"/> and submits its score; answers the submission.</summary>
    public async Task<System.Text.Json.JsonElement> TournamentRunAsync(TestPlayer player, int score, double seconds = 60)
    {
        var start = await CallAsync(player, "startLevelRun", new { level = 1, tournament = true });
        if (!start.GetProperty("success").GetBoolean()) return start; // refused before any run opened
        var run = start.GetProperty("data").GetString()!;
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        return await CallAsync(player, "submitTournamentScore", new { runId = run, score });
    }

    /// <summary>Writes a score as the server does for a recorded tournament run, as a fixture.</summary>
    public Task ScoreAsync(TestPlayer player, int value) =>
        Service<Statistics.StatisticsStore>().SubmitScoreAsync(player.PlayFabId, Statistics.StatisticDefinition.PlayerScore, value);

    /// <summary>Stops the service and keeps its files, for a test that reads them afterwards.</summary>
    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        Http.Dispose();
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    private bool _stopped;

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    private static HttpClient NewClient(Uri baseUrl) =>
        new(new HttpClientHandler { AllowAutoRedirect = false, MaxConnectionsPerServer = 256 }) { BaseAddress = baseUrl };
}
