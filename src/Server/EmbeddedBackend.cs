using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace VornBlast.Server;

/// <summary>
/// The backend running inside another process (the desktop app, tests, the load benchmark):
/// bound to 127.0.0.1 on a free port, with its database at the given path. Only the built-in
/// defaults and <c>settings</c> configure it; the host's own files and flags are not read.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedBackend(WebApplication app, Uri baseUrl, string titleId)
    {
        _app = app;
        BaseUrl = baseUrl;
        TitleId = titleId;
    }

    /// <summary>Address of the service, e.g. http://127.0.0.1:41234/ .</summary>
    public Uri BaseUrl { get; }

    public string TitleId { get; }

    internal IServiceProvider Services => _app.Services;

    public static Task<EmbeddedBackend> StartAsync(string databasePath, IDictionary<string, string?>? settings = null, CancellationToken ct = default) =>
        StartAsync(databasePath, settings, null, ct);

    /// <summary>As above, with the service's clock: tests move server time with their own provider.</summary>
    public static Task<EmbeddedBackend> StartAsync(string databasePath, IDictionary<string, string?>? settings, TimeProvider? clock, CancellationToken ct) =>
        StartAsync(databasePath, settings, clock, null, ct);

    /// <summary>As above, with a log of the host's own beside its console (tests read what the service logged).</summary>
    internal static async Task<EmbeddedBackend> StartAsync(string databasePath, IDictionary<string, string?>? settings, TimeProvider? clock,
        ILoggerProvider? logs, CancellationToken ct)
    {
        // The slim host: plain HTTP on loopback needs no IIS integration, HTTPS or HTTP/3 set-up,
        // whose assemblies and services the full one loads into the embedding process.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(EmbeddedBackend).Assembly.GetName().Name,
        });
        builder.Configuration.Sources.Clear();
        Hosting.BackendHost.AddDefaults(builder.Configuration);
        var overrides = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) overrides[k] = v;
        overrides["Backend:DatabasePath"] = databasePath;
        builder.Configuration.AddInMemoryCollection(overrides);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        if (logs is not null) builder.Logging.AddProvider(logs);

        var app = Hosting.BackendHost.Build(builder, clock);
        await app.StartAsync(ct).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var options = app.Services.GetRequiredService<Wire.WireOptions>();
        return new EmbeddedBackend(app, new Uri(address.TrimEnd('/') + "/"), options.TitleId);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
