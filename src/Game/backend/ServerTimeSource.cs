using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Backend;

/// <summary>
/// The one source of server time: fetches the world-time service and keeps the result as
/// a date text, a time-of-day text and a <see cref="ServerClock"/> that moves on with the
/// engine clock. The server's day is UTC, so the texts are UTC too (not the device's zone).
/// The first one created is <see cref="sharedInstance"/>; later ones of the same host leave it.
/// </summary>
public sealed class ServerTimeSource : Component
{
    public const string TIME_FORMAT = "MM/dd/yyyy HH:mm:ss";
    public const string FAILED = "Failed to synchronize time with the server";

    public static ServerTimeSource? sharedInstance { get => HostSlot<ServerTimeSource>.Value; private set => HostSlot<ServerTimeSource>.Value = value; }

    // Where the time is asked, per host: the reward services hand it on when they are configured.
    sealed class Sources
    {
        public IHttpTransport? http;
        public string worldTimeUrl = "", makerTimeUrl = "";
    }
    static Sources Src => HostSlot<Sources>.Get(static () => new Sources());

    public static void Configure(IHttpTransport? http, string worldTimeUrl, string makerTimeUrl)
    {
        var src = Src;
        src.http = http;
        src.worldTimeUrl = worldTimeUrl;
        src.makerTimeUrl = makerTimeUrl;
    }

    public string _url = "";
    public string serverTimeEndpoint = "";
    public string _timeData = "";
    public string _currentDate = "";
    public string _currentTime = "";
    /// <summary>The last server time parsed, UTC; the minimum date-time until the first success.</summary>
    public DateTime serverTime = DateTime.MinValue;

    public readonly ServerClock clock = new();

    /// <summary>Fetches in flight; a caller that needs a fresh value waits for its own routine.</summary>
    public int fetching { get; private set; }

    public override void Awake()
    {
        if (sharedInstance is not { IsAlive: true } current || current.Host != Host) sharedInstance = this;
        var src = Src;
        if (_url.Length == 0) _url = src.makerTimeUrl;
        if (serverTimeEndpoint.Length == 0) serverTimeEndpoint = src.worldTimeUrl;
        Render();
    }

    public override void Start()
    {
        Log.Debug("TimeManager script is Ready.");
        StartRoutine(getMyTime());
    }

    public override void OnDestroy()
    {
        if (sharedInstance == this) sharedInstance = null;
    }

    /// <summary>The server's now, carried forward from the last fetch; null until one succeeded.</summary>
    public DateTimeOffset? Now() => clock.Now(Time.unscaledTimeAsDouble);

    public IEnumerator getMyTime()
    {
        fetching++;
        try
        {
            var task = Get(serverTimeEndpoint);
            while (task is { IsCompleted: false }) yield return null;
            var answer = task is { IsCompletedSuccessfully: true } ? task.Result : null;
            var t = answer is { StatusCode: 200 } ? ServerClock.ParseWorldTime(answer.Body) : null;
            if (t is { } instant)
            {
                clock.Set(instant, Time.unscaledTimeAsDouble);
                serverTime = instant.UtcDateTime;
            }
            else
            {
                Log.Error(FAILED);
            }
            Render();
        }
        finally { fetching--; }
    }

    /// <summary>Starts a fetch and answers the time of day already known.</summary>
    public string getCurrentTimeNow()
    {
        StartRoutine(getMyTime());
        return _currentTime;
    }

    void Render()
    {
        _timeData = serverTime.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);
        int blank = _timeData.IndexOf(' ');
        _currentDate = _timeData[..blank];
        _currentTime = _timeData[(blank + 1)..];
    }

    /// <summary>A GET that never throws: a transport that fails at once gives a faulted task.</summary>
    internal static Task<HttpAnswer>? Get(string url)
    {
        if (Src.http is not { } http || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        try
        {
            return http.GetAsync(uri, new Dictionary<string, string>());
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Task.FromException<HttpAnswer>(e);
        }
    }
}
