using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.RateLimiting;
using VornBlast.Server.Limits;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Budgets a script cannot walk around with fresh ids, fresh accounts or pauses.</summary>
public sealed class AbuseLimitsTests
{
    /// <summary>A client whose connections leave from another loopback address.</summary>
    private static HttpClient From(Backend b, string address)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (ctx, ct) =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Binding before the connect fixes the source address, which is what the server
                // sees as the client's address. Port 0 lets the system choose a free port, so
                // several connections can leave from one address.
                s.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await s.ConnectAsync(ctx.DnsEndPoint, ct);
                // The stream owns the socket, so it is closed when the handler drops the
                // connection.
                return new NetworkStream(s, ownsSocket: true);
            },
        };
        return new HttpClient(handler) { BaseAddress = b.BaseUrl };
    }

    /// <summary>
    /// Returns the raw response without checking its status, because the tests also need the
    /// refused answers. The id goes into the JSON text as it is, so pass only characters that need
    /// no escaping.
    /// </summary>
    private static Task<HttpResponseMessage> Login(HttpClient http, Backend b, string customId, bool create = true) =>
        http.PostAsync("Client/LoginWithCustomID", new StringContent(
            $"{{\"TitleId\":\"{b.TitleId}\",\"CustomId\":\"{customId}\",\"CreateAccount\":{(create ? "true" : "false")}}}", Encoding.UTF8, "application/json"));

    [Fact]
    public async Task Registrations_are_limited_per_address_while_existing_accounts_still_log_in()
    {
        // Three new accounts per address in a window of 3600 seconds. The loop below uses up
        // exactly that budget.
        await using var b = await Backend.StartAsync(new() { ["Backend:RegistrationsPerAddress"] = "3", ["Backend:RegistrationWindowSeconds"] = "3600" });
        using var bot = From(b, "127.0.0.2");
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await Login(bot, b, "sybil" + i)).StatusCode);
        // Ten of the window's 60 minutes pass, so the refusal below must name the remaining 50 as
        // its RetryAfter.
        b.Clock.Advance(TimeSpan.FromMinutes(10));

        var fourth = await Login(bot, b, "sybil3");
        // This account exists since the loop, so the call creates nothing and must pass although
        // the registration budget is spent.
        var again = await Login(bot, b, "sybil0");
        var elsewhere = await b.ClientAsync("LoginWithCustomID", new { b.TitleId, CustomId = "honest", CreateAccount = true });

        Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);
        Assert.Equal(TimeSpan.FromMinutes(50), fourth.Headers.RetryAfter!.Delta);
        Assert.Contains("\"errorCode\":1199", await fourth.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, elsewhere.Status);
        // The refusal has to come before the player is written: a 429 that still left a row would
        // not limit anything.
        Assert.Equal(0, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM players WHERE custom_id='sybil3'")));
    }

    [Fact]
    public async Task A_flood_of_fresh_ids_or_tickets_from_one_address_is_stopped_by_the_address_window()
    {
        // The address budget (20) is above the other request limit (5) on purpose. The bot gets 20
        // calls answered, which shows that the lower limit never catches callers who change
        // identity each time.
        await using var b = await Backend.StartAsync(new() { ["Backend:AddressRequests"] = "20", ["Backend:RateLimitRequests"] = "5" });
        var player = await b.LoginAsync("player");
        using var bot = From(b, "127.0.0.2");

        var statuses = new List<HttpStatusCode>();
        // Two calls a round make 60 in all. The first ten rounds fill the address window with 400s
        // and 401s, and the other 40 calls must be 429. Calls that fail still count against the
        // address.
        for (var i = 0; i < 30; i++)
        {
            // Each id and each ticket is new, so no per-account budget would ever stop them.
            statuses.Add((await Login(bot, b, "ghost" + i, create: false)).StatusCode);
            using var req = new HttpRequestMessage(HttpMethod.Post, "Client/GetAccountInfo") { Content = new StringContent("{}") };
            req.Headers.Add("X-Authorization", "forged" + i);
            statuses.Add((await bot.SendAsync(req)).StatusCode);
        }

        Assert.Equal(20, statuses.Count(s => s is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized));
        Assert.True(statuses.Skip(20).All(s => s == HttpStatusCode.TooManyRequests));
        // The flood costs nobody else anything: a player on another address and the health check
        // are still answered.
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, player)).Status);
        Assert.Equal(HttpStatusCode.OK, (await b.Http.GetAsync("health")).StatusCode);
    }

    public static TheoryData<string, string> AddressBudgets => new()
    {
        // setting, what one call does
        { "Backend:LoginsPerAddress", "login" },
        { "Backend:LevelRunsPerAddress", "startLevelRun" },
    };

    [Theory]
    [MemberData(nameof(AddressBudgets))]
    public async Task Logins_and_level_runs_have_a_budget_per_address_that_other_addresses_do_not_share(string setting, string call)
    {
        // The one setting under test is lowered to 5, so it alone explains the refusals in either
        // case of the theory.
        await using var b = await Backend.StartAsync(new() { [setting] = "5", ["Backend:RateLimitWindowSeconds"] = "60" });
        var player = await b.LoginAsync("runner"); // from 127.0.0.1: not the bot's budget
        using var bot = From(b, "127.0.0.2");
        Task<HttpResponseMessage> Call(HttpClient http, int i)
        {
            // Even numbers log in to an existing account and odd ones create a new account, so
            // both kinds must draw on the same login budget.
            if (call == "login") return Login(http, b, i % 2 == 0 ? "runner" : "fresh" + i);
            var req = new HttpRequestMessage(HttpMethod.Post, "Client/ExecuteCloudScript")
            { Content = new StringContent("{\"FunctionName\":\"startLevelRun\",\"FunctionParameter\":{\"level\":1}}", Encoding.UTF8, "application/json") };
            req.Headers.Add("X-Authorization", player.Ticket);
            return http.SendAsync(req);
        }

        var statuses = new List<HttpStatusCode>();
        // Eight calls against a budget of five: five answers of 200, then three of 429.
        for (var i = 0; i < 8; i++) statuses.Add((await Call(bot, i)).StatusCode);
        b.Clock.Advance(TimeSpan.FromSeconds(20));
        var refused = await Call(bot, 8);
        var otherAddress = await Call(b.Http, 9);
        // 20 + 41 = 61 seconds since the first calls, just past the 60-second window. The refused
        // calls in between must not have extended it.
        b.Clock.Advance(TimeSpan.FromSeconds(41));
        var nextWindow = await Call(bot, 10);

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], statuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(40), refused.Headers.RetryAfter!.Delta);
        Assert.Contains("\"errorCode\":1199", await refused.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, otherAddress.StatusCode);
        Assert.Equal(HttpStatusCode.OK, nextWindow.StatusCode);
        // Five runs from the bot's first window, one from the other address and one from the bot's
        // next window.
        if (call == "startLevelRun") // a refused call opened nothing
            Assert.Equal(5 + 2, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM level_runs")));
    }

    [Fact]
    public void A_window_is_never_dropped_as_idle_while_it_still_counts()
    {
        var clock = new ManualClock(Backend.DefaultStart);
        using var limiter = new WindowLimiter(clock, 2, TimeSpan.FromSeconds(60));
        Assert.True(limiter.AttemptAcquire().IsAcquired);
        Assert.True(limiter.AttemptAcquire().IsAcquired);
        // The window of 60 seconds is full and 45 have passed, so the wait reported below is 15.
        clock.Advance(TimeSpan.FromSeconds(45));

        var refused = limiter.AttemptAcquire();
        Assert.False(refused.IsAcquired);
        Assert.True(refused.TryGetMetadata(MetadataName.RetryAfter, out var wait));
        Assert.Equal(TimeSpan.FromSeconds(15), wait);
        Assert.Null(limiter.IdleDuration); // a partition sweep now would forgive the two requests

        clock.Advance(TimeSpan.FromSeconds(20));
        // 45 + 20 = 65 seconds: the window ended at 60, and idle time is counted from that end and
        // not from the last request.
        Assert.Equal(TimeSpan.FromSeconds(5), limiter.IdleDuration);
        Assert.True(limiter.AttemptAcquire().IsAcquired);
    }

    public static TheoryData<string, string> Addresses => new()
    {
        { "203.0.113.7", "203.0.113.7" },
        { "::ffff:203.0.113.7", "203.0.113.7" },
        { "2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64" },
        { "2001:db8:1:2::1", "2001:db8:1:2::/64" },
    };

    /// <summary>
    /// An IPv4 address written in its IPv6-mapped form must give the plain IPv4 key, or one client
    /// would get two budgets. Real IPv6 addresses are cut to their first 64 bits, so the last two
    /// cases, which differ only in the lower half, end in one key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void Ipv6_clients_share_a_budget_per_64_prefix(string address, string key) =>
        Assert.Equal(key, RequestLimits.AddressKey(IPAddress.Parse(address)));
}
