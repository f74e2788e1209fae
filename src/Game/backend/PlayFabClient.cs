using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// The game's client of the backend's client operations. Each call sends one request
/// and later runs exactly one of its two callbacks on the game's main thread (through
/// <see cref="MainThread"/>); nothing is queued, cached or retried. Call it from the
/// main thread only. The session ticket of the last login authorises every other call
/// and is never logged.
/// </summary>
public sealed partial class PlayFabClient
{
    static readonly IReadOnlyList<string> NoSecrets = [];

    readonly IHttpTransport transport;
    readonly MainThread mainThread;
    string? sessionTicket;
    int openCalls;

    public PlayFabClient(IHttpTransport transport, MainThread mainThread, PlayFabSettings? settings = null)
    {
        this.transport = transport ?? throw new ArgumentNullException(nameof(transport));
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        Settings = settings ?? new PlayFabSettings();
    }

    public PlayFabSettings Settings { get; }

    /// <summary>The player of the last successful login, or null.</summary>
    public string? PlayFabId { get; private set; }

    public bool IsClientLoggedIn() => sessionTicket != null;

    /// <summary>Calls whose callback has not run yet (follow-up calls of a callback included).</summary>
    public int OpenCalls => Volatile.Read(ref openCalls);

    /// <summary>
    /// Sends one operation. <paramref name="secrets"/> are texts of the request that must
    /// not reach a log through an error report that echoes them.
    /// <paramref name="check"/> may turn a delivered result into a failure.
    /// </summary>
    void Call<TRequest, TResult>(string operation, TRequest request, bool authenticated,
        Action<TResult>? onSuccess, Action<PlayFabError>? onError,
        IReadOnlyList<string>? secrets = null, Func<TResult, PlayFabError?>? check = null,
        Action<TResult>? beforeSuccess = null)
        where TResult : class, new()
    {
        ArgumentNullException.ThrowIfNull(request);
        Interlocked.Increment(ref openCalls);
        var hidden = new List<string>(secrets ?? NoSecrets);

        if (!Settings.TryResolveBaseUrl(out var baseUrl, out var problem))
        {
            Fail(onError, new PlayFabError { Error = PlayFabError.InvalidConfiguration, ErrorMessage = problem });
            return;
        }
        var headers = new Dictionary<string, string>();
        if (authenticated)
        {
            if (sessionTicket == null)
            {
                Fail(onError, new PlayFabError { Error = PlayFabError.NotLoggedIn, ErrorMessage = "Must be logged in to call " + operation + "." });
                return;
            }
            headers["X-Authorization"] = sessionTicket;
            hidden.Add(sessionTicket);
        }

        // The body is built now, on the main thread: a request record changed after the
        // call does not change what was sent.
        var body = PlayFabJson.Serialize(request);
        var url = PlayFabSettings.OperationUrl(baseUrl, operation);
        _ = SendAsync(url, body, headers, hidden, onSuccess, onError, check, beforeSuccess);
    }

    async Task SendAsync<TResult>(Uri url, string body, Dictionary<string, string> headers, List<string> secrets,
        Action<TResult>? onSuccess, Action<PlayFabError>? onError,
        Func<TResult, PlayFabError?>? check, Action<TResult>? beforeSuccess)
        where TResult : class, new()
    {
        TResult? result = null;
        PlayFabError? error;
        try
        {
            var answer = await transport.PostJsonAsync(url, body, headers).ConfigureAwait(false);
            (result, error) = PlayFabJson.ReadAnswer<TResult>(answer);
            if (result != null && check != null) error = check(result);
        }
        catch (Exception e)
        {
            error = new PlayFabError { Error = PlayFabError.ConnectionError, ErrorMessage = "No answer from the backend: " + e.Message };
        }

        if (error != null)
        {
            Fail(onError, error.Redact(secrets));
            return;
        }
        var delivered = result!;
        mainThread.Post(() =>
        {
            try
            {
                beforeSuccess?.Invoke(delivered);
                onSuccess?.Invoke(delivered);
            }
            finally { Interlocked.Decrement(ref openCalls); }
        });
    }

    void Fail(Action<PlayFabError>? onError, PlayFabError error) => mainThread.Post(() =>
    {
        try { onError?.Invoke(error); }
        finally { Interlocked.Decrement(ref openCalls); }
    });
}
