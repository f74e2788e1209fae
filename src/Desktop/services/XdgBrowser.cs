using System.Diagnostics;
using VornBlast.Engine;

namespace VornBlast.Desktop.Services;

/// <summary>
/// Opens web addresses in the user's browser through xdg-open. Only absolute http and
/// https addresses are passed on: xdg-open would as readily open a local file or start
/// whatever handler another scheme names, and the addresses come from configuration
/// and the backend. The address goes as one argument, never through a shell. When no browser
/// starts (xdg-open missing, or it finds nothing to open the address with and gives up within
/// <see cref="GiveUpSeconds"/>), <see cref="Failed"/> hands the address back to the game.
/// </summary>
public sealed class XdgBrowser(Func<ProcessStartInfo, Process?>? start = null) : VornBlast.Game.Platform.IBrowser
{
    private readonly Func<ProcessStartInfo, Process?> _start = start ?? Process.Start;

    /// <summary>How long xdg-open may take to say it found no browser; a browser it started keeps it waiting far longer or ends well.</summary>
    public const int GiveUpSeconds = 10;

    public event Action<string>? Failed;

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    public void OpenUrl(string url) => Open(url);

    /// <summary>True when the browser was asked to open it.</summary>
    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warn("Not opening " + (url?.Length > 80 ? url[..80] + "…" : url) + ": only http and https addresses are opened");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            var p = _start(psi);
            if (p is null)
            {
                Failed?.Invoke(url);
                return false;
            }
            _ = Task.Run(() => Watch(p, url));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("Could not start the browser: " + e.Message);
            Failed?.Invoke(url);
            return false;
        }
    }

    // xdg-open ends with a failure code when it found nothing to open the address with
    private void Watch(Process p, string url)
    {
        using (p)
        {
            try
            {
                // its output is read so it can never block on a full pipe
                var drained = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
                if (!p.WaitForExit(GiveUpSeconds * 1000)) return;
                drained.Wait(1000);
                if (p.ExitCode == 0) return;
                Log.Warn($"The browser could not be opened (xdg-open ended with {p.ExitCode})");
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                return; // a process the start seam made up, with nothing to watch
            }
        }
        Failed?.Invoke(url);
    }
}
