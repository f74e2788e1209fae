using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;
using VornBlast.Game.Rewards;
using VornBlast.Game.Tests.Backend;
using VornBlast.Server;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>A clock the test moves; the server and the device each get their own.</summary>
public sealed class MovableClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;
    public override DateTimeOffset GetUtcNow() { lock (this) return now; }
    public void Set(DateTimeOffset t) { lock (this) now = t; }
    public void Advance(TimeSpan by) { lock (this) now += by; }
}

/// <summary>Deep links raised by the test, arriving at a loopback address as on the desktop.</summary>
public sealed class FakeDeepLinks(string redirectBase = "http://127.0.0.1:53123/", string startup = "") : IDeepLinks
{
    public event Action<string>? deepLinkActivated;
    public string absoluteURL { get; set; } = startup;
    public string redirectBase { get; } = redirectBase;
    /// <summary>The host the links arrive on (its main thread is the test's, after any await).</summary>
    public GameHost? host;
    public void Raise(string link)
    {
        host?.MakeCurrent();
        deepLinkActivated?.Invoke(link);
    }
}

public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> Opened = [];
    public void OpenUrl(string url) => Opened.Add(url);
    public string Last => Opened.Count > 0 ? Opened[^1] : throw new Xunit.Sdk.XunitException("nothing was opened");
}

/// <summary>
/// The game configured against the real embedded server, whose clock the test moves, with a
/// device clock of its own: the headless host, the platform's store, HTTP, deep links and a
/// browser that records what it was asked to open. Everything the player sees runs through
/// the game's own components.
/// </summary>
public sealed class RewardRig : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    public readonly HeadlessHost Host = new HeadlessHost().MadeCurrent();
    public readonly MemorySettingsStore Store = new();
    public readonly MovableClock ServerClock = new(Start);
    public readonly MovableClock DeviceClock = new(Start);
    public readonly FakeDeepLinks Links;
    public readonly RecordingBrowser Browser = new();
    public readonly HttpClientTransport Http = new();
    /// <summary>What the game's requests pass through: untouched until a test arms a fault.</summary>
    public readonly FaultTransport Faults;
    public readonly HttpClient Web = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
    readonly string dir = Path.Combine(Path.GetTempPath(), "vb-rewards-" + Guid.NewGuid().ToString("N"));
    EmbeddedBackend backend = null!;

    RewardRig(FakeDeepLinks links)
    {
        Faults = new FaultTransport(Http);
        Links = links;
        links.host = Host;
    }

    public Uri BaseUrl => backend.BaseUrl;
    // The host's services are per host and the host is per thread: after an await the test
    // may go on on another thread, so every step makes the rig's host current first.
    public CloudScript Cloud { get { Host.MakeCurrent(); return CloudScript.instance!; } }
    public PlayFabClient Client { get { Host.MakeCurrent(); return PlayFabClientAPI.Client!; } }

    public static async Task<RewardRig> StartAsync(FakeDeepLinks? links = null, IDictionary<string, string?>? settings = null)
    {
        CommonStatics.Reset();
        var rig = new RewardRig(links ?? new FakeDeepLinks());
        Directory.CreateDirectory(rig.dir);
        var s = new Dictionary<string, string?> { ["Backend:RateLimitRequests"] = "10000" };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) s[k] = v;
        rig.backend = await EmbeddedBackend.StartAsync(Path.Combine(rig.dir, "backend.db"), s, rig.ServerClock, CancellationToken.None);
        rig.Host.MakeCurrent();
        GameApp.Configure(rig.Host, new GamePlatform
        {
            store = rig.Store,
            clock = rig.DeviceClock,
            http = rig.Faults,
            backend = new PlayFabSettings { TitleId = rig.backend.TitleId, BaseUrl = rig.backend.BaseUrl },
            browser = rig.Browser,
            deepLinks = rig.Links,
        });
        return rig;
    }

    /// <summary>The server's own services, to read what it holds.</summary>
    public T Server<T>() where T : notnull => backend.Services.GetRequiredService<T>();

    /// <summary>Holds a drawn sats spin of <paramref name="amount"/> for the logged-in player, as "DrawWheelSpin" would have; "SPIN WHEEL" then pays it.</summary>
    public Task HoldSpinAsync(int amount)
    {
        var player = Client.PlayFabId ?? throw new InvalidOperationException("log in first");
        var db = backend.Services.GetRequiredService<VornBlast.Server.Storage.Database>();
        return db.WriteAsync((c, tx) => VornBlast.Server.Wheel.WheelSpins.Insert(c, tx, player,
            new VornBlast.Server.Wheel.WheelSpins.Spin(Guid.NewGuid().ToString("N")[..16], 1, VornBlast.Server.Wheel.WheelTable.Money, amount, false),
            ServerClock.GetUtcNow()));
    }

    /// <summary>What the realtime database holds under <paramref name="key"/> (e.g. "users/{id}"), or null.</summary>
    public string? RealtimeRecord(string key) => backend.Services.GetRequiredService<VornBlast.Server.RealtimeDb.RealtimeStore>().Get(key);

    /// <summary>Logs the game in as <paramref name="customId"/>; answers the player's id.</summary>
    public string Login(string customId)
    {
        Host.MakeCurrent();
        LoginResult? result = null;
        PlayFabError? error = null;
        PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = customId, CreateAccount = true, InfoRequestParameters = GetPlayerCombinedInfoRequestParams.VirtualCurrency(),
        }, r => result = r, e => error = e);
        Pump.Until(Host, () => result != null || error != null);
        return result?.PlayFabId ?? throw new Xunit.Sdk.XunitException("login failed: " + error);
    }

    public void Settle() => Pump.Settle(Host, Client);

    public void Until(Func<bool> condition)
    {
        Host.MakeCurrent();
        Pump.Until(Host, condition);
    }

    /// <summary>Signs in on the ZEBEDEE page the game opened, as the player would in a browser;
    /// answers the address the page sends the browser back to.</summary>
    public async Task<string> ConsentAsync(string authorizeUrl, string gamertag, bool allow = true, string email = "player@example.com")
    {
        var page = await Web.GetAsync(authorizeUrl);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var q = System.Web.HttpUtility.ParseQueryString(new Uri(authorizeUrl).Query);
        var form = new Dictionary<string, string>();
        foreach (var k in q.AllKeys) form[k!] = q[k]!;
        form["gamertag"] = gamertag;
        form["email"] = email;
        form["decision"] = allow ? "allow" : "deny";
        var res = await Web.PostAsync(new Uri(BaseUrl, "zbd/v0/oauth2/authorize"), new FormUrlEncodedContent(form));
        Host.MakeCurrent();
        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        return res.Headers.Location!.OriginalString;
    }

    /// <summary>Runs a cloud function as the logged-in player; answers its result.</summary>
    public JsonElement Call(string function, object? args = null)
    {
        ExecuteCloudScriptResult? result = null;
        PlayFabError? error = null;
        Cloud.Execute(function, args, r => result = r, e => error = e);
        Until(() => result != null || error != null);
        if (result == null) throw new Xunit.Sdk.XunitException(function + " failed: " + error);
        return JsonDocument.Parse(result.FunctionResultText()).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        Host.MakeCurrent();
        RewardServices.Reset();
        BackendClient.Reset();
        await backend.DisposeAsync();
        Http.Dispose();
        Web.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
