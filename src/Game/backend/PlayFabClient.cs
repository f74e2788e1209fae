using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Backend;

/// <summary>
/// The game's client of the backend's client operations. Each call later runs exactly one
/// of its two callbacks on the game's main thread (through <see cref="MainThread"/>). A call
/// whose ticket ran out logs in again once and is resent; a cloud call whose answer was lost
/// is resent as its <see cref="Resend"/> allows, with the same request id. Nothing is queued or
/// cached. Call it from the main thread only. The session ticket of the last login authorises
/// every other call and is never logged.
/// </summary>
public sealed partial class PlayFabClient
{
    static readonly IReadOnlyList<string> NoSecrets = [];

    readonly IHttpTransport transport;
    readonly MainThread mainThread;
    readonly object ticketLock = new();
    string? sessionTicket;
    // The last login's body: a ticket past its life is renewed with it.
    string? lastLogin;
    Task<bool>? relogin;
    int openCalls;

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="delay"/> of wall time
    /// (a call the server answered "busy" is sent again so).</summary>
    public void Later(TimeSpan delay, Action action)
    {
        Interlocked.Increment(ref openCalls);
        _ = Task.Delay(delay).ContinueWith(_ => mainThread.Post(() =>
        {
            try { action(); }
            finally { Interlocked.Decrement(ref openCalls); }
        }), TaskScheduler.Default);
    }

    public PlayFabClient(IHttpTransport transport, MainThread mainThread, PlayFabSettings? settings = null)
    {
        this.transport = transport ?? throw new ArgumentNullException(nameof(transport));
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        Settings = settings ?? new PlayFabSettings();
    }

    public PlayFabSettings Settings { get; }

    /// <summary>The player of the last successful login, or null.</summary>
    public string? PlayFabId { get; private set; }

    public bool IsClientLoggedIn() => Ticket != null;

    string? Ticket
    {
        get { lock (ticketLock) return sessionTicket; }
    }

    /// <summary>Calls whose callback has not run yet (follow-up calls of a callback included).</summary>
    public int OpenCalls => Volatile.Read(ref openCalls);

    /// <summary>Raised on the main thread, before the call's own error callback, when the backend
    /// refuses the session of an authenticated call for good: the ticket is no longer valid and
    /// logging in again did not help (NotAuthenticated), or the account is banned (AccountBanned).</summary>
    public event Action<PlayFabError>? SessionRefused;

    /// <summary>Forgets the login and the request it was made with; later calls fail with
    /// <see cref="PlayFabError.NotLoggedIn"/> until the next login.</summary>
    public void ForgetLogin()
    {
        lock (ticketLock)
        {
            sessionTicket = null;
            lastLogin = null;
        }
        PlayFabId = null;
    }

    void TakeTicket(string ticket, string loginBody)
    {
        VornBlast.Engine.LogMask.Hide(ticket);
        lock (ticketLock)
        {
            sessionTicket = ticket;
            lastLogin = loginBody;
        }
    }

    /// <summary>Logs in again with the last login's request after <paramref name="stale"/> was
    /// refused. Calls refused together share one login; true when a fresh ticket is held.</summary>
    Task<bool> ReloginAsync(string? stale)
    {
        lock (ticketLock)
        {
            if (sessionTicket != stale) return Task.FromResult(sessionTicket != null);
            if (lastLogin is not { } body) return Task.FromResult(false);
            return relogin ??= RunReloginAsync(body);
        }
    }

    async Task<bool> RunReloginAsync(string body)
    {
        try
        {
            if (!Settings.TryResolveBaseUrl(out var baseUrl, out _)) return false;
            var answer = await transport.PostJsonAsync(PlayFabSettings.OperationUrl(baseUrl, "LoginWithCustomID"), body,
                new Dictionary<string, string>()).ConfigureAwait(false);
            var (result, error) = PlayFabJson.ReadAnswer<LoginResult>(answer);
            if (error != null || string.IsNullOrEmpty(result?.SessionTicket))
            {
                VornBlast.Engine.Log.Warn("The session ran out and a new login failed: " + (error?.GenerateErrorReport() ?? "no ticket"));
                return false;
            }
            VornBlast.Engine.Log.Info("The session ran out; logged in again.");
            TakeTicket(result.SessionTicket, body);
            return true;
        }
        catch (Exception e)
        {
            VornBlast.Engine.Log.Warn("The session ran out and a new login failed: " + e.Message);
            return false;
        }
        finally
        {
            lock (ticketLock) relogin = null;
        }
    }

    /// <summary>
    /// Sends one operation. <paramref name="secrets"/> are texts of the request that must
    /// not reach a log through an error report that echoes them.
    /// <paramref name="check"/> may turn a delivered result into a failure.
    /// <paramref name="requestId"/> travels as the Idempotency-Key header, the same on every
    /// resend, so the server applies the call once however often it arrives.
    /// </summary>
    void Call<TRequest, TResult>(string operation, TRequest request, bool authenticated,
        Action<TResult>? onSuccess, Action<PlayFabError>? onError,
        IReadOnlyList<string>? secrets = null, Func<TResult, PlayFabError?>? check = null,
        Action<TResult>? beforeSuccess = null, string? requestId = null, Resend resend = Resend.Never, Action? onPending = null)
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
        if (requestId != null) headers[IDEMPOTENCY_KEY] = requestId;
        if (authenticated && Ticket == null)
        {
            Fail(onError, new PlayFabError { Error = PlayFabError.NotLoggedIn, ErrorMessage = "Must be logged in to call " + operation + "." });
            return;
        }

        // The body is built now, on the main thread: a request record changed after the
        // call does not change what was sent.
        var body = PlayFabJson.Serialize(request);
        var url = PlayFabSettings.OperationUrl(baseUrl, operation);
        _ = SendAsync(url, body, headers, authenticated, hidden, onSuccess, onError, check, beforeSuccess, resend, onPending);
    }

    /// <summary>The header that carries a call's request id.</summary>
    public const string IDEMPOTENCY_KEY = "Idempotency-Key";

    /// <summary>Resends of one call before its error is reported (<see cref="Resend.Few"/>).</summary>
    public const int FEW_ATTEMPTS = 4;

    async Task SendAsync<TResult>(Uri url, string body, Dictionary<string, string> headers, bool authenticated, List<string> secrets,
        Action<TResult>? onSuccess, Action<PlayFabError>? onError,
        Func<TResult, PlayFabError?>? check, Action<TResult>? beforeSuccess, Resend resend, Action? onPending)
        where TResult : class, new()
    {
        TResult? result = null;
        PlayFabError? error = null;
        var relogged = false;
        for (int attempt = 1; ; attempt++)
        {
            string? ticket = null;
            if (authenticated)
            {
                ticket = Ticket;
                if (ticket == null) break; // forgotten meanwhile: the last error stands
                headers["X-Authorization"] = ticket;
                if (!secrets.Contains(ticket)) secrets.Add(ticket);
            }
            result = null;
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
            if (error == null) break;

            // A ticket past its life: log in again once, as the last login did, and resend.
            if (authenticated && !relogged && error.Error == PlayFabError.NotAuthenticated && lastLogin != null)
            {
                relogged = true;
                if (await ReloginAsync(ticket).ConfigureAwait(false))
                {
                    attempt--;
                    continue;
                }
            }
            if (!PlayFabError.Transient(error) || resend == Resend.Never || (resend == Resend.Few && attempt >= FEW_ATTEMPTS)) break;
            if (attempt == 1 && onPending != null) mainThread.Post(onPending);
            await Task.Delay(RetryDelay(attempt, error.RetryAfterSeconds)).ConfigureAwait(false);
        }

        if (error != null || result == null)
        {
            var redacted = (error ?? new PlayFabError { Error = PlayFabError.NotLoggedIn, ErrorMessage = "The login was forgotten." }).Redact(secrets);
            if (authenticated && (redacted.Error is PlayFabError.NotAuthenticated or PlayFabError.AccountBanned))
                mainThread.Post(() => SessionRefused?.Invoke(redacted));
            Fail(onError, redacted);
            return;
        }
        var delivered = result;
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

    /// <summary>Doubling from <see cref="PlayFabSettings.FirstRetryDelay"/> up to half a minute,
    /// or what the server's Retry-After asks when that is longer.</summary>
    TimeSpan RetryDelay(int attempt, int? retryAfterSeconds)
    {
        var wait = Settings.FirstRetryDelay * Math.Pow(2, Math.Min(attempt - 1, 6));
        if (retryAfterSeconds is int s && TimeSpan.FromSeconds(s) > wait) wait = TimeSpan.FromSeconds(s);
        return wait > MaxRetryDelay ? MaxRetryDelay : wait;
    }

    static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);

    void Fail(Action<PlayFabError>? onError, PlayFabError error) => mainThread.Post(() =>
    {
        try { onError?.Invoke(error); }
        finally { Interlocked.Decrement(ref openCalls); }
    });
}

/// <summary>Whether a call whose answer was lost (no answer, a cut one, a 5xx or 429) is sent again.</summary>
public enum Resend
{
    /// <summary>Never: the call cannot be repeated safely (a single-use code).</summary>
    Never,
    /// <summary>A few times, a little apart, then the error is reported.</summary>
    Few,
    /// <summary>Until an answer arrives: an outcome the player must not lose.</summary>
    UntilAnswered,
}
