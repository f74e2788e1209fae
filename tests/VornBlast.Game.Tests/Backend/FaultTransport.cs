using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

/// <summary>What happens to the one request a <see cref="FaultTransport"/> is armed for.</summary>
public enum Fault
{
    /// <summary>The request never reaches the server.</summary>
    DropBefore,
    /// <summary>The server handles it; its answer is lost on the way back.</summary>
    DropAfter,
    /// <summary>The server handles it; only the first half of its answer arrives.</summary>
    CutMidAnswer,
    /// <summary>The answer arrives 2 s late.</summary>
    Delay2s,
}

/// <summary>
/// Sits between the game and the real backend and spoils one matching request in the way
/// it is armed for; every other request passes through untouched.
/// </summary>
public sealed class FaultTransport(IHttpTransport inner) : IHttpTransport
{
    readonly object gate = new();
    Func<Uri, string, bool>? match;
    Fault fault;
    int left;

    /// <summary>Requests spoiled so far.</summary>
    public int Spoiled { get; private set; }

    /// <summary>The next <paramref name="times"/> requests to <paramref name="operation"/> (and,
    /// for cloud calls, to <paramref name="function"/>) get <paramref name="how"/>.</summary>
    public void Arm(string operation, string? function, Fault how, int times = 1)
    {
        lock (gate)
        {
            fault = how;
            left = times;
            match = (url, body) => url.AbsolutePath.EndsWith("/" + operation, StringComparison.Ordinal)
                && (function == null || body.Contains("\"FunctionName\":\"" + function + "\"", StringComparison.Ordinal));
        }
    }

    public bool Armed { get { lock (gate) return match != null; } }

    public async Task<HttpAnswer> PostJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
    {
        Fault? how = null;
        lock (gate)
        {
            if (match != null && match(url, json))
            {
                how = fault;
                if (--left == 0) match = null;
                Spoiled++;
            }
        }
        switch (how)
        {
            case Fault.DropBefore:
                await Task.Yield();
                throw new HttpRequestException("Connection reset (dropped before the server)");
            case Fault.DropAfter:
                await inner.PostJsonAsync(url, json, headers, ct);
                throw new HttpRequestException("Connection reset (the answer was lost)");
            case Fault.CutMidAnswer:
                var whole = await inner.PostJsonAsync(url, json, headers, ct);
                return whole with { Body = whole.Body[..(whole.Body.Length / 2)] };
            case Fault.Delay2s:
                var late = await inner.PostJsonAsync(url, json, headers, ct);
                await Task.Delay(TimeSpan.FromSeconds(2), ct);
                return late;
            default:
                return await inner.PostJsonAsync(url, json, headers, ct);
        }
    }

    public Task<HttpAnswer> GetAsync(Uri url, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default) => inner.GetAsync(url, headers, ct);

    public Task<HttpAnswer> PutJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default) =>
        inner.PutJsonAsync(url, json, headers, ct);
}
