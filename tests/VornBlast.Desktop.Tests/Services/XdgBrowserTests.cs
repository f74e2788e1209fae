/*
 * Tests that XdgBrowser starts xdg-open for http and https addresses only, refusing other schemes,
 * paths, options, empty text and null.
 */
using System.Diagnostics;

namespace VornBlast.Desktop.Tests;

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
        // The launcher is replaced by one that records the start info and returns null, so nothing
        // is really opened; a refused address leaves the record null.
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
}
