using Microsoft.Extensions.Configuration;
using VornBlast.Engine;
using VornBlast.Server;

namespace VornBlast.Desktop.Services;

/// <summary>
/// Where the game's backend is: the service embedded in this process on 127.0.0.1 with
/// a random port and its database in the data folder, or the one named by --backend.
/// The embedded service's settings come from the "Server" section of the configuration.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    public const string DatabaseFile = "backend.db";

    private readonly EmbeddedBackend? _embedded;

    public Uri BaseUrl { get; }
    public string TitleId { get; }
    public bool IsEmbedded => _embedded is not null;

    private BackendConnection(EmbeddedBackend? embedded, Uri baseUrl, string titleId)
    {
        _embedded = embedded;
        BaseUrl = baseUrl;
        TitleId = titleId;
    }

    /// <param name="configuration">the game's settings: "TitleId" and the embedded service's "Server" section</param>
    /// <param name="backendUrl">a service elsewhere (--backend); null: start the embedded one</param>
    public static async Task<BackendConnection> ConnectAsync(IConfiguration configuration, string? backendUrl, string dataFolder, CancellationToken ct = default)
    {
        string titleId = configuration["TitleId"] ?? "";
        if (backendUrl is { } url)
        {
            Log.Info("Using the backend at " + url);
            return new BackendConnection(null, new Uri(url + "/"), titleId);
        }
        var settings = new Dictionary<string, string?>();
        foreach (var kv in configuration.GetSection("Server").AsEnumerable(makePathsRelative: true))
            if (kv.Value is not null) settings[kv.Key] = kv.Value;
        var embedded = await EmbeddedBackend.StartAsync(Path.Combine(dataFolder, DatabaseFile), settings, ct).ConfigureAwait(false);
        Log.Info("Embedded backend listening at " + embedded.BaseUrl);
        return new BackendConnection(embedded, embedded.BaseUrl, string.IsNullOrEmpty(titleId) ? embedded.TitleId : titleId);
    }

    /// <summary>Stops a backend started for a game that ended before it could use it.</summary>
    public static void Abandon(Task<BackendConnection>? started)
    {
        if (started is null) return;
        try
        {
            if (started.Wait(TimeSpan.FromSeconds(5))) started.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // it failed to start: nothing to stop
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_embedded is not null) await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
