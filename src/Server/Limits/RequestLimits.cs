using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Limits;

/// <summary>
/// Request budgets on partitioned limiters: per client address first (so a flood of unknown
/// ids or tickets is turned away before it costs a lookup), then per account; registrations
/// have their own, smaller budget per address. Partitions whose window has ended are dropped
/// by the framework's timer, so a million distinct keys cost memory only while their windows
/// run and never slow a request down.
/// </summary>
public sealed class RequestLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _address;
    private readonly PartitionedRateLimiter<string> _account;
    private readonly PartitionedRateLimiter<string> _registration;
    private readonly PartitionedRateLimiter<string> _logins;
    private readonly PartitionedRateLimiter<string> _levelRuns;
    private readonly SharedWindows? _shared;
    private readonly LimitOptions _options;

    public RequestLimits(TimeProvider clock, LimitOptions options, Database db)
    {
        _options = options;
        if (db.Shared) _shared = new SharedWindows(db, clock);
        var window = TimeSpan.FromSeconds(options.RateLimitWindowSeconds);
        _address = Partitioned(clock, options.AddressRequests, window);
        _account = Partitioned(clock, options.RateLimitRequests, window);
        _registration = Partitioned(clock, options.RegistrationsPerAddress, TimeSpan.FromSeconds(options.RegistrationWindowSeconds));
        _logins = Partitioned(clock, options.LoginsPerAddress, window);
        _levelRuns = Partitioned(clock, options.LevelRunsPerAddress, window);
    }

    /// <summary>One login from this request's address, whatever id it names: each costs a
    /// lookup and a session, far more than a player ever needs.</summary>
    public void TakeLogin(HttpContext ctx) => Take(_logins, AddressKey(ctx.Connection.RemoteIpAddress), "login");

    /// <summary>The address's budget for a cloud function that opens something on the server
    /// (a level run is a row per call); other functions have none of their own.</summary>
    public void TakeFunction(HttpContext ctx, string function)
    {
        if (function == LevelRuns.LevelRunFunctions.StartLevelRun) Take(_levelRuns, AddressKey(ctx.Connection.RemoteIpAddress), "level-run");
    }

    /// <summary>The address's budget, taken for every request but the health probe.</summary>
    public void TakeAddress(HttpContext ctx) => Take(_address, AddressKey(ctx.Connection.RemoteIpAddress), "address");

    /// <summary>A player's (or, at login, a custom id's) budget.</summary>
    public ValueTask TakeAccountAsync(string key)
    {
        if (_shared is not null) return TakeSharedAsync("account", "account:" + key, _options.RateLimitRequests, _options.RateLimitWindowSeconds);
        Take(_account, key, "account");
        return ValueTask.CompletedTask;
    }

    /// <summary>One new account from this request's address.</summary>
    public ValueTask TakeRegistrationAsync(HttpContext ctx)
    {
        var key = AddressKey(ctx.Connection.RemoteIpAddress);
        if (_shared is not null) return TakeSharedAsync("registration", "registration:" + key, _options.RegistrationsPerAddress, _options.RegistrationWindowSeconds);
        Take(_registration, key, "registration");
        return ValueTask.CompletedTask;
    }

    /// <summary>A login's budgets: the custom id's, and the address's registrations when it
    /// creates the account. Shared budgets are counted together, in one round trip, so the
    /// registration's count is taken even when the id's budget refuses the login.</summary>
    public async ValueTask TakeLoginBudgetsAsync(HttpContext ctx, string customId, bool registering)
    {
        if (_shared is null || !registering)
        {
            await TakeAccountAsync("login:" + customId);
            if (registering) await TakeRegistrationAsync(ctx);
            return;
        }
        var account = _shared.TakeAsync("account:login:" + customId, _options.RateLimitRequests, TimeSpan.FromSeconds(_options.RateLimitWindowSeconds));
        var registration = _shared.TakeAsync("registration:" + AddressKey(ctx.Connection.RemoteIpAddress), _options.RegistrationsPerAddress,
            TimeSpan.FromSeconds(_options.RegistrationWindowSeconds));
        var (waitAccount, waitRegistration) = (await account, await registration);
        if (waitAccount is { } a) throw Refuse("account", a);
        if (waitRegistration is { } r) throw Refuse("registration", r);
    }

    private async ValueTask TakeSharedAsync(string budget, string key, int permits, int windowSeconds)
    {
        var wait = await _shared!.TakeAsync(key, permits, TimeSpan.FromSeconds(windowSeconds));
        if (wait is { } w) throw Refuse(budget, w);
    }

    private static ApiException Refuse(string budget, TimeSpan wait)
    {
        Telemetry.ServerMeter.RateLimitRefusals.Add(1, new KeyValuePair<string, object?>("budget", budget));
        return ApiException.RateLimited((int)Math.Max(1, Math.Ceiling(wait.TotalSeconds)));
    }

    /// <summary>IPv4 addresses count one by one; IPv6 ones by their /64, which one subscriber
    /// usually holds whole and could otherwise rotate through.</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "-";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    private static void Take(PartitionedRateLimiter<string> limiter, string key, string budget)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        throw Refuse(budget, lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1));
    }

    private static PartitionedRateLimiter<string> Partitioned(TimeProvider clock, int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key =>
            RateLimitPartition.Get(key, _ => new WindowLimiter(clock, permits, window)));

    public void Dispose()
    {
        _address.Dispose();
        _account.Dispose();
        _registration.Dispose();
        _logins.Dispose();
        _levelRuns.Dispose();
    }
}
