/*
 * Runs the built server dll as a child `dotnet` process on a loopback port, so that a test can
 * talk to it over HTTP and then stop or kill it. StartAsync launches it, collects both output
 * streams in one queue and waits for the line that names the listening address; the instance
 * exists from then on. A test ends it with StopAsync, which sends SIGTERM and gives the exit code,
 * or with Kill, and Dispose kills a process that still runs. RunToExitAsync stands apart: it
 * creates no instance and returns the exit code and both streams of a start that is expected to
 * fail.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace VornBlast.Server.Tests.Support;

/// <summary>The service as its own process (the built VornBlast.Server.dll), so a test can
/// kill it without a shutdown.</summary>
public sealed partial class Standalone : IDisposable
{
    private readonly Process _process;

    private Standalone(Process process, Uri baseUrl, System.Collections.Concurrent.ConcurrentQueue<string> lines)
    {
        _process = process;
        BaseUrl = baseUrl;
        _lines = lines;
    }

    /// <summary>
    /// Two stream callbacks add lines on pool threads while a test may be reading Output, hence a
    /// concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines;

    public Uri BaseUrl { get; }

    /// <summary>The process id while it runs.</summary>
    public int? Pid
    {
        get
        {
            try { return _process.HasExited ? null : _process.Id; }
            catch (InvalidOperationException) { return null; } // disposed: an instance being replaced
        }
    }

    /// <summary>What the process wrote so far, both streams, line by line.</summary>
    public IReadOnlyList<string> Output => [.. _lines];

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, so SIGTERM needs the C library's own call. This ties
    /// StopAsync to Unix-like systems.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>SIGTERM, as a service manager stops it: the host finishes what it holds and
    /// exits. Answers the exit code.</summary>
    public async Task<int> StopAsync(TimeSpan? wait = null)
    {
        if (kill(_process.Id, 15) != 0) throw new InvalidOperationException("kill failed");
        var limit = wait ?? TimeSpan.FromSeconds(60);
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Signal 9 is SIGKILL: a service that overstays the limit must not outlive the test.
            // The exception then carries the shutdown phases logged so far and the last 25 lines.
            kill(_process.Id, 9);
            throw new TimeoutException($"the service did not stop within {limit.TotalSeconds:0} s of SIGTERM; its phases:\n"
                + string.Join("\n", _lines.Where(l => l.Contains("Stopping, ", StringComparison.Ordinal)))
                + "\nits last lines:\n" + string.Join("\n", _lines.TakeLast(25)));
        }
        return _process.ExitCode;
    }

    /// <summary>
    /// The service is started on port 0, so the real port is known only from this log line.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    public static async Task<Standalone> StartAsync(string databasePath, params string[] settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "VornBlast.Server.dll");
        // The service runs in the database's directory, which must exist before the start.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(databasePath)!,
        };
        foreach (var a in (string[])[dll, "--urls", "http://127.0.0.1:0", "--Backend:DatabasePath=" + databasePath, "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
                     "--Logging:LogLevel:" + VornBlast.Server.Telemetry.ShutdownLog.Category + "=Information", .. settings])
            psi.ArgumentList.Add(a);
        foreach (var a in settings) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // Without asynchronous continuations the awaiting code could run inside the output
        // callback and hold up the reading of further lines.
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null) return;
            lines.Enqueue(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) found.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lines.Enqueue(e.Data);
        };
        // Both pipes are drained from the start, since a child blocks once a pipe nobody reads is
        // full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // Three outcomes race: the address appears, the process ends early, or 60 seconds pass.
        // Watching for the exit makes a failed start report at once instead of after the full
        // minute.
        var done = await Task.WhenAny(found.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (done != found.Task)
        {
            if (!process.HasExited) process.Kill(true);
            throw new TimeoutException("The standalone service did not start: " + string.Join("\n", lines.TakeLast(20)));
        }
        return new Standalone(process, found.Task.Result, lines);
    }

    /// <summary>Runs the service on settings with which it must not start; answers how it ended.</summary>
    public static async Task<(int Code, string Out, string Err)> RunToExitAsync(string databasePath, params string[] settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "VornBlast.Server.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in (string[])[dll, "--urls", "http://127.0.0.1:0", "--Backend:DatabasePath=" + databasePath, .. settings])
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Both reads begin before the wait; waiting first could deadlock on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the tree closes the pipes, which lets the await of the output in the message
            // complete.
            process.Kill(true);
            throw new TimeoutException("The service neither started nor stopped: " + await output);
        }
        return (process.ExitCode, await output, await error);
    }

    /// <summary>SIGKILL: the process gets no chance to flush or checkpoint anything.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // The signal is asynchronous; after this wait the process is gone and a test can open its
        // database file or start a successor.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        // Disposing a Process frees the handle but leaves the program running, so the kill comes
        // first.
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
