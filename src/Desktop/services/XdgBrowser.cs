using System.Diagnostics;
using VornBlast.Engine;

namespace VornBlast.Desktop;

/// <summary>
/// Opens web addresses in the user's browser through xdg-open. Only absolute http and
/// https addresses are passed on: xdg-open would as readily open a local file or start
/// whatever handler another scheme names, and the addresses come from configuration
/// and the backend. The address goes as one argument, never through a shell.
/// </summary>
public sealed class XdgBrowser(Func<ProcessStartInfo, Process?>? start = null) : VornBlast.Game.IBrowser
{
    private readonly Func<ProcessStartInfo, Process?> _start = start ?? Process.Start;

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
            using var p = _start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("Could not start the browser: " + e.Message);
            return false;
        }
    }
}
