/*
 * Drives a headless Chromium over its DevTools WebSocket, so that tests can act on real pages.
 * StartAsync launches the process on a temporary profile, reads the chosen port from a file in
 * that profile, asks over HTTP for the page's socket address and connects. Navigation, evaluation,
 * waiting and form submission then all end in SendAsync, which sends one JSON command and reads
 * until the reply with its id arrives. Calls must be awaited one after another, because they share
 * one socket and a call drops messages that are not its own reply.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VornBlast.Desktop.Tests;

/// <summary>A test that drives Debian's headless Chromium; skipped with the reason when it is not installed (CI installs it).</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (HeadlessChromium.Find() is null) Skip = "no chromium: .ci/run installs Debian's chromium for the browser tests";
    }
}

/// <summary>
/// Headless Chromium driven over its DevTools protocol, as a player's browser: open an
/// address, read and fill the page, press its buttons. Redirects are the browser's own.
/// </summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    private readonly Process _process;
    private readonly TempFolder _profile;
    private readonly ClientWebSocket _ws = new();
    private int _id;

    private HeadlessChromium(Process process, TempFolder profile)
    {
        _process = process;
        _profile = profile;
    }

    /// <summary>
    /// Takes the first of two fixed paths that exists, or null. The skip in the attribute and the
    /// exception in StartAsync both rest on this result.
    /// </summary>
    public static string? Find() =>
        new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public static async Task<HeadlessChromium> StartAsync()
    {
        var exe = Find() ?? throw new InvalidOperationException("chromium is not installed");
        var profile = new TempFolder();
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets the browser pick a free port, which it then writes into the profile folder
        // given here.
        foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile.Path, "--remote-debugging-port=0" })
            psi.ArgumentList.Add(a);
        // Chromium does not start as root with its sandbox on. The effective user id also catches
        // a root account with another name.
        if (Environment.UserName == "root" || geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
        psi.ArgumentList.Add("about:blank");
        var p = Process.Start(psi)!;
        // Both streams are redirected, so they have to be drained; a full pipe would stall the
        // browser.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Built before the connection exists, so that a failure below can dispose the process and
        // the profile together.
        var browser = new HeadlessChromium(p, profile);
        try
        {
            var portFile = Path.Combine(profile.Path, "DevToolsActivePort");
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The file can be seen before it is completely written, so two lines are awaited
            // before the first is parsed as the port.
            while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 2)
            {
                if (DateTime.UtcNow > deadline || p.HasExited) throw new InvalidOperationException("chromium did not open its DevTools port");
                await Task.Delay(50);
            }
            var port = int.Parse(File.ReadAllLines(portFile)[0]);
            using var http = new HttpClient();
            string? ws = null;
            while (ws is null)
            {
                var list = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"))!.AsArray();
                // Targets of other types are passed over; while no page is listed this gives null
                // and the list is asked for again.
                ws = list.FirstOrDefault(t => (string?)t!["type"] == "page")?["webSocketDebuggerUrl"]?.GetValue<string>();
                if (ws is null) await Task.Delay(50);
            }
            await browser._ws.ConnectAsync(new Uri(ws), CancellationToken.None);
            return browser;
        }
        catch
        {
            await browser.DisposeAsync();
            throw;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    public async Task NavigateAsync(string url)
    {
        await SendAsync("Page.navigate", new JsonObject { ["url"] = url });
        // The start page about:blank is already complete, so the ready state alone could end the
        // first wait before the new page arrives.
        await WaitForAsync("document.readyState === 'complete' && location.href !== 'about:blank'");
    }

    /// <summary>The value of a JavaScript expression, as JSON.</summary>
    public async Task<JsonNode?> EvalAsync(string expression)
    {
        // A promise is awaited and its result comes back as plain JSON. A script that throws
        // surfaces as InvalidOperationException from SendAsync.
        var r = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
        return r?["result"]?["value"];
    }

    public async Task WaitForAsync(string condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            try
            {
                // The double negation turns any truthy or falsy result into a real boolean. The
                // deadline is checked only after asking, so the condition is tried at least once.
                if ((await EvalAsync("!!(" + condition + ")"))?.GetValue<bool>() == true) return;
            }
            catch (InvalidOperationException)
            {
                // The page went away mid-question (a navigation); ask again.
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the page never met: " + condition);
            await Task.Delay(50);
        }
    }

    public async Task<string> LocationAsync() => (await EvalAsync("location.href"))!.GetValue<string>();

    public async Task<string> TextAsync() => (await EvalAsync("document.body ? document.body.innerText : ''"))?.GetValue<string>() ?? "";

    /// <summary>Types into the named inputs and presses the button that matches <paramref name="button"/>.</summary>
    public async Task SubmitAsync(IReadOnlyDictionary<string, string> fields, string button)
    {
        // The address has to be read before the click, since leaving it is the sign that the
        // submit worked. A form that stays on the same address ends in a TimeoutException.
        var before = await LocationAsync();
        var sets = string.Concat(fields.Select(f =>
            $"document.querySelector('[name={JsonSerializer.Serialize(f.Key)}]').value = {JsonSerializer.Serialize(f.Value)};"));
        await EvalAsync(sets + $"document.querySelector({JsonSerializer.Serialize(button)}).click(); true");
        await WaitForAsync($"location.href !== {JsonSerializer.Serialize(before)} && document.readyState === 'complete'");
    }

    private async Task<JsonNode?> SendAsync(string method, JsonObject parameters)
    {
        var id = Interlocked.Increment(ref _id);
        var msg = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters }.ToJsonString();
        await _ws.SendAsync(Encoding.UTF8.GetBytes(msg), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[1 << 16];
        // The 30 seconds cover the whole wait for the reply; events arriving meanwhile do not
        // extend them.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            using var ms = new MemoryStream();
            WebSocketReceiveResult r;
            // One message may come in several pieces: a reply of 100,000 bytes needs at least two
            // reads of this 65,536-byte buffer, so pieces are gathered before parsing.
            do
            {
                r = await _ws.ReceiveAsync(buffer, timeout.Token);
                ms.Write(buffer, 0, r.Count);
            } while (!r.EndOfMessage);
            var node = JsonNode.Parse(ms.ToArray());
            if ((int?)node?["id"] != id) continue; // an event
            if (node!["error"] is { } error) throw new InvalidOperationException(method + ": " + error.ToJsonString());
            // A script exception arrives inside a successful reply, apart from the protocol error
            // checked above.
            if (node["result"]?["exceptionDetails"] is { } ex) throw new InvalidOperationException(method + ": " + ex.ToJsonString());
            return node["result"];
        }
    }

    public async ValueTask DisposeAsync()
    {
        try { _ws.Dispose(); } catch (Exception) { }
        try
        {
            // The whole tree is killed because Chromium runs helper processes, and its exit is
            // awaited before the profile they write to is deleted. Failures are swallowed so that
            // the later steps still run.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (Exception) { }
        _process.Dispose();
        _profile.Dispose();
    }
}
