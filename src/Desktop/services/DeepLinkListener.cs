using System.Net;
using System.Net.Sockets;
using System.Text;
using VornBlast.Engine;

namespace VornBlast.Desktop.Services;

/// <summary>
/// The desktop form of an app's deep link: a loopback HTTP listener on 127.0.0.1 (the
/// redirect form native apps use for sign-in flows). A browser sent to
/// <see cref="BaseAddress"/> + anything has that full address raised as the game's
/// deep link, on the game's main thread, and is told it may return to the game.
/// Only GET is served and addresses longer than <see cref="MaxLinkLength"/> are refused.
/// </summary>
public sealed class DeepLinkListener : IAsyncDisposable
{
    public const int MaxLinkLength = 8192;

    private readonly HttpListener _listener = new();
    private readonly Action<string> _raise;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    /// <summary>Where links are received, e.g. http://127.0.0.1:43117/ .</summary>
    public Uri BaseAddress { get; }

    private DeepLinkListener(int port, Action<string> raise)
    {
        _raise = raise;
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(BaseAddress.ToString());
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Starts on a free loopback port (or <paramref name="port"/>); <paramref name="raise"/> is called on the listener's thread.</summary>
    public static DeepLinkListener Start(Action<string> raise, int port = 0)
    {
        for (int attempt = 0; ; attempt++)
        {
            int p = port > 0 ? port : FreePort();
            try
            {
                return new DeepLinkListener(p, raise);
            }
            catch (HttpListenerException) when (port == 0 && attempt < 5)
            {
                // Another program took the port between the probe and the bind; try another.
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }
            try
            {
                Serve(ctx);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or InvalidOperationException)
            {
                // The browser went away mid-answer; the link, if any, was already raised.
            }
        }
    }

    private void Serve(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        string link = req.Url?.AbsoluteUri ?? "";
        if (req.HttpMethod != "GET")
        {
            Answer(ctx, 405, "Only GET is served here.");
            return;
        }
        if (link.Length > MaxLinkLength)
        {
            Answer(ctx, 414, "That address is too long.");
            return;
        }
        if (req.Url?.AbsolutePath == "/favicon.ico")
        {
            Answer(ctx, 404, "");
            return;
        }
        _raise(link);
        Answer(ctx, 200, "Vorn-Blast received the sign-in. You can close this tab and return to the game.");
    }

    private static void Answer(HttpListenerContext ctx, int status, string message)
    {
        var html = "<!doctype html><meta charset=utf-8><title>Vorn-Blast</title><body style=\"font-family:sans-serif;text-align:center;margin-top:20vh\"><p>"
            + WebUtility.HtmlEncode(message) + "</p>";
        byte[] body = Encoding.UTF8.GetBytes(html);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        ctx.Response.Headers["Cache-Control"] = "no-store";
        ctx.Response.ContentLength64 = body.Length;
        ctx.Response.OutputStream.Write(body);
        ctx.Response.Close();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        try { await _loop.ConfigureAwait(false); } catch (Exception) { /* stopping */ }
        _listener.Close();
        _stop.Dispose();
    }
}
