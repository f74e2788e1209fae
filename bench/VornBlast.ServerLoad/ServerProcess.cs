/*
 * Runs the service as a child process on chosen cores and reports its address and CPU use.
 * StartAsync launches it through taskset, watches its output for the line that names the listening
 * port, and only then hands out an instance, so BaseUrl is known from the start. CpuSeconds reads
 * the running process's counters, so it must be called before DisposeAsync, which kills the
 * process and waits for its end.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace VornBlast.ServerLoad;

/// <summary>The standalone service in its own process, pinned to chosen cores with taskset,
/// so the server's cores and the load generator's do not mix.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    /// <summary>User and system CPU time the service has used so far (Linux /proc; 100 ticks a second).</summary>
    public double CpuSeconds()
    {
        // taskset replaces itself with dotnet and keeps the process id, so this id is the
        // service's own.
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        // The second field, the process name in brackets, may hold spaces, so splitting starts
        // after the last bracket. That makes f[0] the third field, and f[11] and f[12] the user
        // and system ticks: 250 + 50 ticks give 3.0 s.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    /// <param name="dll">Another build of the service to measure (e.g. an earlier commit's), or null for this one's.</param>
    public static async Task<ServerProcess> StartAsync(string cores, string databasePath, IDictionary<string, string> settings, string? dll = null)
    {
        dll ??= Path.Combine(AppContext.BaseDirectory, "VornBlast.Server.dll");
        var psi = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(databasePath)!,
        };
        psi.Environment["DOTNET_gcServer"] = "1";
        // Port 0 lets the system pick a free port, so the real one must be read from the output.
        // The Information level for Microsoft.Hosting.Lifetime keeps that line visible while other
        // logging stays at Warning.
        foreach (var a in new[] { "-c", cores, "dotnet", dll, "--urls", "http://127.0.0.1:0", "--Backend:DatabasePath=" + databasePath,
                     "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in settings) psi.ArgumentList.Add($"--{k}={v}");
        var process = Process.Start(psi)!;
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // The trailing slash makes a clean base for relative paths such as "health".
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m) found.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        // Both streams are read for the whole life of the process, as a full pipe would block the
        // service.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (await Task.WhenAny(found.Task, Task.Delay(TimeSpan.FromSeconds(60))) != found.Task)
        {
            process.Kill(true);
            throw new TimeoutException("The service did not start.");
        }
        return new ServerProcess(process, found.Task.Result);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
