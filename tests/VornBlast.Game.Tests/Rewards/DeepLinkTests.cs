/*
 * Pins down how DeepLink treats the links that come back to the game from outside: which ones
 * count as the expected endpoint, how a query parameter is read and what part of a link may reach
 * the log. The three helpers are called directly with strings, so no host or server is needed.
 */
using VornBlast.Game.Rewards;

namespace VornBlast.Game.Tests.Rewards;

public sealed class DeepLinkTests
{
    /// <summary>
    /// The scheme is compared without case but the path with it: HTTP matches http, /ZBD does not
    /// match /zbd. A longer path, another port or a user name before the host is a mismatch.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/zbd/callback?code=1", "http://127.0.0.1:5000/zbd/callback", true)]
    [InlineData("HTTP://127.0.0.1:5000/zbd/callback", "http://127.0.0.1:5000/zbd/callback", true)]
    [InlineData("http://127.0.0.1:5001/zbd/callback", "http://127.0.0.1:5000/zbd/callback", false)]
    [InlineData("http://127.0.0.1:5000/zbd/callback2", "http://127.0.0.1:5000/zbd/callback", false)]
    [InlineData("http://127.0.0.1:5000/ZBD/callback", "http://127.0.0.1:5000/zbd/callback", false)]
    [InlineData("http://evil/?u=http://127.0.0.1:5000/zbd/callback", "http://127.0.0.1:5000/zbd/callback", false)]
    [InlineData("http://me@127.0.0.1:5000/zbd/callback", "http://127.0.0.1:5000/zbd/callback", false)]
    [InlineData("app://vornblast/connect?response=x", "app://vornblast/connect", true)]
    [InlineData("app://vornblast/connect/x", "app://vornblast/connect", false)]
    public void Links_match_on_scheme_host_port_and_path_only(string link, string expected, bool same) =>
        Assert.Equal(same, DeepLink.SameEndpoint(link, expected));

    /// <summary>
    /// A missing parameter gives null and one without a value gives an empty string. The first of
    /// two equal names wins, and the whole name must match, so xcode is passed over.
    /// </summary>
    [Theory]
    [InlineData("http://h/cb?Code=a%2Bb&state=s", "code", "a+b")]
    [InlineData("http://h/cb?state=s&code=first&code=second", "code", "first")]
    [InlineData("http://h/cb?xcode=no&code=yes", "code", "yes")]
    [InlineData("http://h/cb?state=s", "code", null)]
    [InlineData("http://h/cb?code=", "code", "")]
    public void Params_are_found_by_name_without_case_and_decoded(string link, string name, string? value) =>
        Assert.Equal(value, DeepLink.Param(link, name));

    /// <summary>
    /// The text is cut at the question mark even when it is no valid address, so codes and tokens
    /// stay out of the log.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5/zbd/callback?code=x&state=y", "http://127.0.0.1:5/zbd/callback")]
    [InlineData("app://vornblast/connect?response=%7B%7D", "app://vornblast/connect")]
    [InlineData("junk?token=1", "junk")]
    public void Only_the_path_of_a_link_is_logged(string link, string logged) => Assert.Equal(logged, DeepLink.ForLog(link));
}
