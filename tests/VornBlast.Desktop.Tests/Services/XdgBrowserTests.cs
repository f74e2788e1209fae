/*
 * Checks XdgBrowser without opening a browser: its constructor takes the function that starts a
 * process, and each test passes its own. The first test records the ProcessStartInfo it is handed;
 * the second runs a short sh script instead, or throws, and watches both the result of Open and
 * the Failed event.
 */
using System.Diagnostics;
using VornBlast.Desktop.Services;

namespace VornBlast.Desktop.Tests.Services;

public sealed class XdgBrowserTests
{
    [Theory]
    [InlineData("https://example.com/store", true)]
    [InlineData("http://127.0.0.1:8080/oauth?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? url, bool opened)
    {
        ProcessStartInfo? started = null;
        var browser = new XdgBrowser(psi => { started = psi; return null; });
        browser.Open(url!);
        Assert.Equal(opened, started is not null);
        if (started is not null)
        {
            Assert.Equal("xdg-open", started.FileName);
            Assert.False(started.UseShellExecute);
            Assert.Equal([url!], started.ArgumentList); // one argument, never split or passed to a shell
        }
    }

    // what xdg-open does: open and end well, end with a failure code (no browser), or not exist at all
    [Theory]
    [InlineData("exit 0", false)]
    [InlineData("exit 3", true)]
    [InlineData(null, true)]
    public async Task A_browser_that_does_not_start_hands_the_address_back(string? script, bool fails)
    {
        const string url = "https://example.com/sign-in?code=1";
        var failed = new TaskCompletionSource<string>();
        var browser = new XdgBrowser(psi =>
        {
            // Process.Start throws this exception when the program is not found; 2 is ENOENT.
            if (script == null) throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
            var sh = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            sh.ArgumentList.Add("-c");
            sh.ArgumentList.Add(script);
            return Process.Start(sh);
        });
        browser.Failed += u => failed.TrySetResult(u);
        bool asked = browser.Open(url);

        // A script that starts counts as asked even when it exits with 3; that failure is told
        // only through Failed.
        Assert.Equal(script != null, asked);
        // An expected failure ends the wait as soon as it is heard, with 20 s as the ceiling;
        // otherwise the full 2 s pass, giving a wrong event time to arrive.
        var first = await Task.WhenAny(failed.Task, Task.Delay(fails ? 20_000 : 2_000));
        bool heard = first == failed.Task;
        Assert.Equal(fails, heard);
        if (heard) Assert.Equal(url, await failed.Task);
    }
}
