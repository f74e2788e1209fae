using Microsoft.Extensions.Configuration.Json;
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Inventory;
using VornBlast.Server.Limits;
using VornBlast.Server.Money;
using VornBlast.Server.RealtimeDb;
using VornBlast.Server.Referral;
using VornBlast.Server.Replays;
using VornBlast.Server.Sessions;
using VornBlast.Server.Statistics;
using VornBlast.Server.Storage;
using VornBlast.Server.Telemetry;
using VornBlast.Server.Tournaments;
using VornBlast.Server.Wallet;
using VornBlast.Server.WalletService;
using VornBlast.Server.Wheel;
using VornBlast.Server.Wire;
using VornBlast.Server.WorldTime;
using VornBlast.Server.Zebedee;

namespace VornBlast.Server.Hosting;

/// <summary>The service's table of contents: what it needs, then what it serves.
/// Used by the standalone program and by <see cref="EmbeddedBackend"/> alike.</summary>
public static class BackendHost
{
    /// <summary>Defaults shipped inside the assembly; every later source overrides them.</summary>
    public static void AddDefaults(IConfigurationBuilder config)
    {
        var stream = typeof(BackendHost).Assembly.GetManifestResourceStream("VornBlast.Server.appsettings.json")
            ?? throw new InvalidOperationException("Default settings are missing from the assembly.");
        config.Sources.Insert(0, new JsonStreamConfigurationSource { Stream = stream });
    }

    public static WebApplication Build(WebApplicationBuilder builder, TimeProvider? clock = null)
    {
        var config = builder.Configuration;

        // Settings: address, database and secrets all come from configuration.
        // Each feature's options are its own; "Backend" and "Rewards" are shared by several.
        var backend = config.GetSection("Backend").Get<BackendOptions>() ?? new();
        var wire = config.GetSection("Backend").Get<WireOptions>() ?? new();
        var zebedee = config.GetSection("Zebedee").Get<ZebedeeOptions>() ?? new();
        var wallet = config.GetSection("WalletService").Get<WalletServiceOptions>() ?? new();
        var levelRuns = config.GetSection("LevelRuns").Get<LevelRuns.LevelRunOptions>() ?? new();
        var gameConfig = config.GetSection("GameConfig").Get<GameConfig.GameConfigOptions>() ?? new();
        var replays = config.GetSection("Replays").Get<Replays.ReplayOptions>() ?? new();
        var console = config.GetSection("Console").Get<Console.ConsoleOptions>() ?? new();
        var metrics = config.GetSection("Metrics").Get<Telemetry.MetricsOptions>() ?? new();
        if (string.IsNullOrEmpty(zebedee.ClientSecret)) zebedee.ClientSecret = Secrets.NewToken();

        var s = builder.Services;
        s.AddSingleton(backend).AddSingleton(wire).AddSingleton(zebedee).AddSingleton(wallet).AddSingleton(levelRuns).AddSingleton(gameConfig);
        var backendSection = config.GetSection("Backend");
        var rewardSection = config.GetSection("Rewards");
        s.AddSingleton(backendSection.Get<TicketOptions>() ?? new()).AddSingleton(backendSection.Get<LimitOptions>() ?? new())
            .AddSingleton(backendSection.Get<CloudScriptOptions>() ?? new());
        s.AddSingleton(rewardSection.Get<WalletRewardOptions>() ?? new()).AddSingleton(rewardSection.Get<WheelOptions>() ?? new())
            .AddSingleton(rewardSection.Get<WithdrawalOptions>() ?? new()).AddSingleton(rewardSection.Get<TournamentOptions>() ?? new())
            .AddSingleton(rewardSection.Get<TournamentClock>() ?? new()).AddSingleton(rewardSection.Get<ReferralOptions>() ?? new());
        s.AddSingleton(replays).AddSingleton<Replays.ReplayVerifier>().AddSingleton<Replays.RunJudge>().AddSingleton(_ => new LevelRuns.LevelTable(replays.LevelsDirectory));
        s.AddSingleton(clock ?? TimeProvider.System);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = wire.MaxBodyBytes);

        // Storage: the embedded SQLite file by default, or a PostgreSQL database shared by instances.
        var db = Database.Open(backend.Store, backend.DatabasePath, backend.ConnectionString);
        s.AddSingleton(_ => db); // created here, stopped (queue drained) with the host
        // A stop is bounded: requests and background work, then the store's queued writes.
        s.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(1, backend.StopRequestSeconds)));
        db.CloseBudget = TimeSpan.FromSeconds(Math.Max(1, backend.StopStoreSeconds));
        s.AddSingleton<TitleClock>();
        s.AddSingleton<Ledger>().AddSingleton<PayoutRules>();
        // Payouts: the outbox's worker and the payment stand-ins it sends to.
        s.AddSingleton(config.GetSection("Payouts").Get<PayoutOptions>() ?? new());
        s.AddSingleton(new ProviderPayments.Key(Secrets.NewToken()));
        s.AddSingleton<PayoutWorker>().AddHostedService(sp => sp.GetRequiredService<PayoutWorker>());

        // Accounts and sessions.
        s.AddSingleton<AccountStore>().AddSingleton<SessionStore>().AddSingleton<Bans>().AddSingleton<RequestLimits>().AddSingleton<SessionFilter>();

        // Statistics, inventory, cloud functions and the outside-service stand-ins.
        s.AddSingleton<StatisticsStore>().AddSingleton<ITournamentEntries, TournamentEntries>().AddSingleton<LevelRuns.ITournamentRuns, TournamentRuns>().AddSingleton<InventoryStore>();
        s.AddCloudFunctions();
        // The host's own JSON (Results.Json): the compiled answer shapes before reflection.
        s.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Compiled));
        WireJson.AddShapes(ServerJson.Compiled);
        s.AddZebedee();
        s.AddSingleton<WalletTokens>();
        s.AddSingleton<RealtimeStore>();

        // The operators' console: sign-in, pages, and the actions that are audited.
        s.AddSingleton(console).AddSingleton<Console.OperatorAccounts>().AddSingleton<Console.ConsoleSessions>()
            .AddSingleton<Console.ConsoleFilter>().AddSingleton<Console.ConsoleQueries>().AddSingleton<Console.ConsoleActions>();

        // Health probes; metrics on /metrics and JSON logs when the settings ask.
        Telemetry.ServiceTelemetry.AddTelemetry(builder, metrics);
        s.AddHealthChecks().AddCheck<StoreHealthCheck>("store", tags: ["ready"]);
        if (metrics.Enabled) s.AddSingleton<ServerGauges>();

        var app = builder.Build();
        var storeLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("VornBlast.Server.Store");
        db.Health.Log = storeLog;
        var stopLog = new ShutdownLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ShutdownLog.Category));
        db.StopLog = stopLog;
        app.Lifetime.ApplicationStopping.Register(() =>
        {
            stopLog.Began();
            stopLog.Phase($"new connections refused; the requests in flight and background work get {backend.StopRequestSeconds} s, then the queued writes {backend.StopStoreSeconds} s");
        });
        app.Lifetime.ApplicationStopped.Register(() => stopLog.Phase("requests and background work stopped"));
        try
        {
            db.Migrate(storeLog, TimeSpan.FromSeconds(backend.StartWaitSeconds));
            _ = app.Services.GetRequiredService<TitleClock>(); // fix the title's start on first run
        }
        catch
        {
            db.Dispose();
            throw;
        }

        Telemetry.ServiceTelemetry.UseRequestMetrics(app, metrics);
        // Every answer in the wire shape; bodies over the limit refused with 413.
        app.UseMiddleware<WireErrorMiddleware>(wire.MaxBodyBytes);
        // A client address's budget before any lookup a request could make us do.
        app.UseMiddleware<AddressLimitMiddleware>();

        // The hosted backend's client operations: login open, the rest behind a session ticket.
        app.MapGroup("/Client").MapLogin();
        app.MapGroup("/Client").AddEndpointFilter<SessionFilter>()
            .MapAccounts()
            .MapStatistics()
            .MapInventory()
            .MapCloudScript();

        // Outside services the game calls, under their own paths.
        app.MapWorldTime();
        app.MapZebedee();
        app.MapWalletService();
        app.MapProviderPayments();
        app.MapRealtimeDb();
        GameConfig.GameConfigApi.MapGameConfig(app);
        Console.ConsoleApi.MapConsole(app);

        // A trivial endpoint for probes and as the load benchmark's baseline.
        app.MapGet("/health", () => Results.Text("ok"));
        Telemetry.ServiceTelemetry.MapTelemetry(app, metrics);
        if (metrics.Enabled) _ = app.Services.GetRequiredService<ServerGauges>(); // the gauges exist once they are made
        return app;
    }
}
