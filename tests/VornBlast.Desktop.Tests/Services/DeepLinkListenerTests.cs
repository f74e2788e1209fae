/*
 * Runs a real DeepLinkListener on the loopback address, sends it one accepted GET, one POST and
 * one overlong GET, and collects what its callback raises in a queue. The queue is compared only
 * at the end, so a link raised by either refused request would show up there as an extra entry.
 */
using System.Collections.Concurrent;
using System.Net;
using VornBlast.Desktop.Services;

namespace VornBlast.Desktop.Tests.Services;

public sealed class DeepLinkListenerTests
{
    [Fact]
    public async Task A_browser_redirect_raises_the_full_link_and_other_requests_raise_nothing()
    {
        var links = new ConcurrentQueue<string>();
        await using var listener = DeepLinkListener.Start(links.Enqueue);
        Assert.Equal("127.0.0.1", listener.BaseAddress.Host);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        var ok = await http.GetAsync(new Uri(listener.BaseAddress, "zbd/callback?code=abc&state=xyz"));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Contains("return to the game", await ok.Content.ReadAsStringAsync());

        var post = await http.PostAsync(new Uri(listener.BaseAddress, "zbd/callback?code=evil"), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);

        // The filler alone is MaxLinkLength characters, so the path in front of it puts the link
        // over the limit.
        var tooLong = await http.GetAsync(new Uri(listener.BaseAddress, "cb?x=" + new string('a', DeepLinkListener.MaxLinkLength)));
        Assert.True(tooLong.StatusCode is HttpStatusCode.RequestUriTooLong or HttpStatusCode.BadRequest, tooLong.StatusCode.ToString());

        Assert.Equal([listener.BaseAddress + "zbd/callback?code=abc&state=xyz"], links.ToArray());
    }
}
