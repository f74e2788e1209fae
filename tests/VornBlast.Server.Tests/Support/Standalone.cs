using System.Diagnostics;
using System.Text.RegularExpressions;

namespace VornBlast.Server.Tests.Support;

/// <summary>The service as its own process (the built VornBlast.Server.dll), so a test can
/// kill it without a shutdown.</summary>
public sealed partial class Standalone : IDisposable
{
    private readonly Process _process;

    private Standalone(Process process, Uri baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    public static async Task<Standalone> StartAsync(string databasePath, params string[] settings)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "VornBlast.Server.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(databasePath)!,
        };
        foreach (var a in (string[])[dll, "--urls", "http://127.0.0.1:0", "--Backend:DatabasePath=" + databasePath, "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information", .. settings])
            psi.ArgumentList.Add(a);
        foreach (var a in settings) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m) found.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = await Task.WhenAny(found.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != found.Task)
        {
            process.Kill(true);
            throw new TimeoutException("The standalone service did not start.");
        }
        return new Standalone(process, found.Task.Result);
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
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            throw new TimeoutException("The service neither started nor stopped: " + await output);
        }
        return (process.ExitCode, await output, await error);
    }

    /// <summary>SIGKILL: the process gets no chance to flush or checkpoint anything.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
