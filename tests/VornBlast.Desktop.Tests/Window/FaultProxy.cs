using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>What happens to the request a <see cref="FaultProxy"/> is armed for.</summary>
public enum Fault
{
    /// <summary>The request never reaches the server: the connection is reset once it was read.</summary>
    DropBefore,
    /// <summary>The server handles it; the connection is reset before any of its answer is sent on.</summary>
    DropAfter,
    /// <summary>The server handles it; the answer's status, headers and first half arrive, then the connection is reset.</summary>
    CutMidAnswer,
    /// <summary>The server handles it; the answer is sent on 2 s late.</summary>
    Delay2s,
}

/// <summary>
/// An HTTP reverse proxy on 127.0.0.1 between the game and its backend, which spoils the
/// requests it is armed for (by operation and, for cloud calls, function name) on the real
/// sockets, as a bad network or a dying proxy would; everything else passes untouched.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _server;
    private readonly object _gate = new();
    private (string Operation, string? Function, Fault How, int Left)? _armed;
    private readonly List<string> _log = [];

    public Uri BaseUrl { get; }

    /// <summary>Requests spoiled since the last <see cref="Arm"/>.</summary>
    public int Spoiled { get; private set; }

    /// <summary>Every request seen ("operation function → status or fault"), for a failure's message.</summary>
    public string Log { get { lock (_gate) return string.Join("\n", _log.TakeLast(40)); } }

    private FaultProxy(WebApplication app, HttpClient server, Uri baseUrl)
    {
        _app = app;
        _server = server;
        BaseUrl = baseUrl;
    }

    public static async Task<FaultProxy> StartAsync(Uri backend)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = backend };
        FaultProxy? proxy = null;
        app.Run(ctx => proxy!.HandleAsync(ctx));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        proxy = new FaultProxy(app, server, new Uri(address.TrimEnd('/') + "/"));
        return proxy;
    }

    /// <summary>The next <paramref name="times"/> requests to <paramref name="operation"/> (e.g.
    /// "Client/ExecuteCloudScript"; for cloud calls also <paramref name="function"/>) get <paramref name="how"/>.</summary>
    public void Arm(string operation, string? function, Fault how, int times = 1)
    {
        lock (_gate)
        {
            _armed = (operation, function, how, times);
            Spoiled = 0;
        }
    }

    public bool Armed { get { lock (_gate) return _armed != null; } }

    /// <summary>Requests seen so far to that cloud function (or operation).</summary>
    public int Seen(string name)
    {
        lock (_gate) return _log.Count(l => l.Split(' ') is var f && (f[0] == name || (f.Length > 1 && f[1] == name)));
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value!.TrimStart('/') + ctx.Request.QueryString;
        using var body = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(body);
        var text = Encoding.UTF8.GetString(body.ToArray());
        var function = System.Text.RegularExpressions.Regex.Match(text, "\"FunctionName\"\\s*:\\s*\"([^\"]+)\"") is { Success: true } m ? m.Groups[1].Value : null;
        Fault? how = null;
        int entry;
        lock (_gate)
        {
            if (_armed is { } a && path.StartsWith(a.Operation, StringComparison.Ordinal) && (a.Function == null || a.Function == function))
            {
                how = a.How;
                _armed = a.Left > 1 ? a with { Left = a.Left - 1 } : null;
                Spoiled++;
            }
            _log.Add($"{path} {function} {(how?.ToString() ?? "")}");
            entry = _log.Count - 1;
        }
        if (how == Fault.DropBefore)
        {
            ctx.Abort();
            return;
        }

        using var forward = new HttpRequestMessage(new HttpMethod(ctx.Request.Method), path) { Content = new ByteArrayContent(body.ToArray()) };
        foreach (var (k, v) in ctx.Request.Headers)
        {
            if (k.Equals("Host", StringComparison.OrdinalIgnoreCase) || k.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            if (!forward.Headers.TryAddWithoutValidation(k, (IEnumerable<string>)v)) forward.Content.Headers.TryAddWithoutValidation(k, (IEnumerable<string>)v);
        }
        using var answer = await _server.SendAsync(forward);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        lock (_gate) _log[entry] += $" → {(int)answer.StatusCode}";
        switch (how)
        {
            case Fault.DropAfter:
                ctx.Abort();
                return;
            case Fault.Delay2s:
                await Task.Delay(TimeSpan.FromSeconds(2));
                break;
        }
        ctx.Response.StatusCode = (int)answer.StatusCode;
        foreach (var (k, v) in answer.Headers.Concat(answer.Content.Headers))
        {
            if (k.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) || k.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            ctx.Response.Headers[k] = v.ToArray();
        }
        ctx.Response.ContentLength = bytes.Length;
        if (how == Fault.CutMidAnswer)
        {
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
            return;
        }
        await ctx.Response.Body.WriteAsync(bytes);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _server.Dispose();
    }
}
