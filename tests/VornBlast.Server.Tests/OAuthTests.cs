/*
 * Checks an OAuth authorisation-code flow from sign-in to account data, over HTTP against a
 * backend that each server test starts and disposes for itself. Zbd.Pkce supplies a verifier and
 * its challenge; the challenge goes into the authorisation request, and the verifier must come
 * back with the resulting code. That code is redeemed either straight at the token endpoint
 * through TokenAsync or by a logged-in player's getUserData call. Expiry is reached by moving the
 * backend's clock, and what was or was not stored is read from its database. Redirect matching is
 * also tested directly, without a server.
 */
using System.Net;
using System.Text.Json;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Tests;

/// <summary>The ZEBEDEE authorisation stand-in: PKCE S256, single-use codes valid 10 minutes,
/// redirect addresses matched exactly (any port on loopback).</summary>
public sealed class OAuthTests
{
    private const string Secret = "test-client-secret";
    /// <summary>
    /// Given to StartAsync by the tests that post to the token endpoint themselves, so that the
    /// secret TokenAsync sends by default is the one the server was configured with.
    /// </summary>
    private static readonly Dictionary<string, string?> Settings = new() { ["Zebedee:ClientSecret"] = Secret };

    /// <summary>
    /// The defaults make up a matching exchange, so a test spoils one argument and leaves the
    /// others right. A refusal comes back as a status and body instead of an exception, but the
    /// body has to be JSON in both cases or parsing throws.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> TokenAsync(Backend b, string code, string verifier,
        string secret = Secret, string redirect = Zbd.Redirect)
    {
        var res = await b.Http.PostAsync("zbd/v0/oauth2/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = Zbd.ClientId, ["client_secret"] = secret, ["grant_type"] = "authorization_code",
            ["code"] = code, ["code_verifier"] = verifier, ["redirect_uri"] = redirect,
        }));
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // or disposing the document.
        return (res.StatusCode, JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    [Fact]
    public async Task A_code_exchanges_once_for_a_token_that_reads_the_account()
    {
        await using var b = await Backend.StartAsync(Settings);
        var (verifier, challenge) = Zbd.Pkce();
        var code = await Zbd.AuthorizeAsync(b, challenge, "zed", "zed@example.com");

        var (status, token) = await TokenAsync(b, code, verifier);
        Assert.Equal(HttpStatusCode.OK, status);
        // Using the token as a bearer credential shows that it leads to the account that signed
        // in, which a 200 from the exchange alone would not.
        using var req = new HttpRequestMessage(HttpMethod.Get, "zbd/v0/oauth2/user");
        req.Headers.Authorization = new("Bearer", token.GetProperty("access_token").GetString());
        var user = JsonDocument.Parse(await (await b.Http.SendAsync(req)).Content.ReadAsStringAsync()).RootElement;
        Assert.Equal("zed", user.GetProperty("data").GetProperty("gamertag").GetString());

        // Code, verifier, secret and redirect are the same as in the call that succeeded, so
        // earlier use is the only reason left for the refusal.
        var (again, error) = await TokenAsync(b, code, verifier);
        Assert.Equal(HttpStatusCode.BadRequest, again);
        Assert.Equal("invalid_grant", error.GetProperty("error").GetString());
    }

    /// <summary>
    /// The first column picks the argument the test spoils. "expired" matches none of those
    /// comparisons, so that row sends a correct exchange and differs only by the clock: at exactly
    /// 10 minutes the code is already refused.
    /// </summary>
    public static TheoryData<string, string, int> Refused => new()
    {
        // what is wrong, the OAuth error, minutes after the code was issued
        { "verifier", "invalid_grant", 0 },
        { "redirect", "invalid_grant", 0 },
        { "secret", "invalid_client", 0 },
        { "expired", "invalid_grant", 10 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Exchanges_that_do_not_match_the_authorisation_are_refused(string wrong, string error, int minutes)
    {
        await using var b = await Backend.StartAsync(Settings);
        var (verifier, challenge) = Zbd.Pkce();
        var code = await Zbd.AuthorizeAsync(b, challenge, "zed");
        b.Clock.Advance(TimeSpan.FromMinutes(minutes));

        // A second Pkce call gives a verifier that does not belong to the challenge sent earlier.
        // The wrong redirect is a loopback address differing by port, which the authorisation page
        // would accept; the exchange still refuses it because it must repeat the address the code
        // was issued for.
        var (status, body) = await TokenAsync(b, code,
            wrong == "verifier" ? Zbd.Pkce().Verifier : verifier,
            wrong == "secret" ? "guess" : Secret,
            wrong == "redirect" ? "http://127.0.0.1:9999/zbd/callback" : Zbd.Redirect);

        Assert.NotEqual(HttpStatusCode.OK, status);
        Assert.Equal(error, body.GetProperty("error").GetString());
        // These rows advance the clock by zero minutes, so the retry with correct values cannot
        // fail through expiry.
        if (wrong is "verifier" or "redirect")
        {
            // A code presented with the wrong proof is spent: the right one cannot follow.
            var (retry, _) = await TokenAsync(b, code, verifier);
            Assert.Equal(HttpStatusCode.BadRequest, retry);
        }
    }

    [Fact]
    public async Task A_code_is_still_good_just_before_ten_minutes()
    {
        await using var b = await Backend.StartAsync(Settings);
        var (verifier, challenge) = Zbd.Pkce();
        var code = await Zbd.AuthorizeAsync(b, challenge, "zed");
        // That is 9 minutes 59 seconds. Together with the "expired" row it pins the limit: 599
        // seconds passes, 600 does not.
        b.Clock.Advance(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(1));

        Assert.Equal(HttpStatusCode.OK, (await TokenAsync(b, code, verifier)).Status);
    }

    [Fact]
    public async Task GetUserData_refuses_a_mismatched_verifier_and_a_reused_code()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("zbd-player");
        // The verifier is dropped because the call below deliberately sends one from another pair.
        var (_, challenge) = Zbd.Pkce();
        var code = await Zbd.AuthorizeAsync(b, challenge, "zed");

        var wrong = await b.CallAsync(p, "getUserData", Zbd.Exchange(Zbd.Pkce().Verifier, code));
        Assert.False(wrong.GetProperty("success").GetBoolean());

        // A fresh pair and code keep the success case independent of the code already presented
        // with a wrong verifier.
        var (verifier2, challenge2) = Zbd.Pkce();
        var code2 = await Zbd.AuthorizeAsync(b, challenge2, "zed");
        Assert.True((await b.CallAsync(p, "getUserData", Zbd.Exchange(verifier2, code2))).GetProperty("success").GetBoolean());
        var reused = await b.CallAsync(p, "getUserData", Zbd.Exchange(verifier2, code2));
        Assert.False(reused.GetProperty("success").GetBoolean());
        // GetProperty throws on a missing name, so a refusal must still carry a data object with
        // an email in it.
        Assert.Equal("", reused.GetProperty("data").GetProperty("email").GetString());
    }

    /// <summary>
    /// The columns are a label used only in the failure message, the redirect address requested,
    /// and whether the page should be served for it.
    /// </summary>
    public static TheoryData<string, string, bool> AuthorizeRedirects => new()
    {
        { "registered loopback, another port", "http://127.0.0.1:61000/zbd/callback", true },
        { "registered custom scheme", "vornblast://zbd/callback", true },
        { "loopback, other path", "http://127.0.0.1:61000/evil", false },
        { "another host", "http://evil.example/zbd/callback", false },
        { "localhost name", "http://localhost:61000/zbd/callback", false },
        { "https instead of http", "https://127.0.0.1:61000/zbd/callback", false },
        { "extra query", "http://127.0.0.1:61000/zbd/callback?x=1", false },
        // Forms that parse to a registered address but would be redirected to as written.
        { "dot segments", "http://127.0.0.1:61000/zbd/x/../callback", false },
        { "escaped letter", "http://127.0.0.1:61000/zbd/%63allback", false },
        { "upper-case scheme", "HTTP://127.0.0.1:61000/zbd/callback", false },
        { "default port spelled out", "http://127.0.0.1:80/zbd/callback", false },
    };

    [Theory]
    [MemberData(nameof(AuthorizeRedirects))]
    public async Task The_authorisation_page_only_serves_registered_redirects(string name, string redirect, bool allowed)
    {
        await using var b = await Backend.StartAsync();
        var res = await b.Http.GetAsync(Zbd.AuthorizeUrl(Zbd.Pkce().Challenge, "s", redirect));

        // Works in both directions: an allowed address must give 200, and a disallowed one may
        // give any other status.
        Assert.True((res.StatusCode == HttpStatusCode.OK) == allowed, $"{name}: {res.StatusCode}");
        Assert.Null(res.Headers.Location); // never redirected to an unregistered address
    }

    [Fact]
    public async Task Authorisation_without_S256_goes_back_with_an_error_and_no_code()
    {
        await using var b = await Backend.StartAsync();
        // Only the challenge method is spoiled. The redirect address stays registered, which is
        // why the error may be sent back to it, unlike the unregistered addresses above that get
        // no Location at all.
        var url = Zbd.AuthorizeUrl(Zbd.Pkce().Challenge, "st").Replace("S256", "plain");

        var res = await b.Http.GetAsync(url);

        // This needs a client that does not follow redirects, otherwise the Location header could
        // not be inspected.
        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        Assert.Contains("error=invalid_request", res.Headers.Location!.ToString());
        Assert.DoesNotContain("code=", res.Headers.Location!.ToString());
    }

    [Fact]
    public async Task A_declined_sign_in_goes_back_as_access_denied_with_the_state_and_no_code()
    {
        await using var b = await Backend.StartAsync();
        var challenge = Zbd.Pkce().Challenge;
        // The formnovalidate attribute lets the browser submit the deny button with required
        // fields empty; the post below likewise sends no gamertag or email.
        var page = await (await b.Http.GetAsync(Zbd.AuthorizeUrl(challenge, "st-1"))).Content.ReadAsStringAsync();
        Assert.Contains("value=\"deny\" formnovalidate", page);

        var res = await b.Http.PostAsync("zbd/v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = Zbd.ClientId, ["redirect_uri"] = Zbd.Redirect, ["scope"] = "user", ["response_type"] = "code",
            ["code_challenge"] = challenge, ["code_challenge_method"] = "S256", ["state"] = "st-1", ["decision"] = "deny",
        }));

        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        // ParseQueryString yields null for an absent key, so the null in the expected tuple proves
        // there is no code parameter.
        var query = System.Web.HttpUtility.ParseQueryString(res.Headers.Location!.Query);
        Assert.Equal(("access_denied", "st-1", null), (query["error"], query["state"], query["code"]));
        // Counting rows shows that no code was created, not merely that it was left out of the
        // redirect.
        Assert.Equal(0, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM zbd_codes")));
    }

    [Fact]
    public void Redirect_matching_allows_only_the_loopback_port_to_differ()
    {
        // The loopback entries carry no port, so port 5000 matches them. The custom scheme entry
        // must match in full, so even a trailing slash is refused.
        string[] registered = ["http://127.0.0.1/cb", "http://[::1]/cb", "app://game/connect"];
        Assert.True(RedirectMatcher.Matches(registered, "http://127.0.0.1:5000/cb"));
        Assert.True(RedirectMatcher.Matches(registered, "http://[::1]:5000/cb"));
        Assert.True(RedirectMatcher.Matches(registered, "app://game/connect"));
        Assert.False(RedirectMatcher.Matches(registered, "app://game/connect/"));
        Assert.False(RedirectMatcher.Matches(registered, "http://127.0.0.1:5000/cb#frag"));
        Assert.False(RedirectMatcher.Matches(registered, "http://user@127.0.0.1:5000/cb"));
        Assert.False(RedirectMatcher.Matches(registered, "http://127.0.0.2:5000/cb"));
        Assert.False(RedirectMatcher.Matches(registered, null));
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public async Task Authorisation_without_state_goes_back_with_an_error_and_no_code(string method)
    {
        await using var b = await Backend.StartAsync();
        var challenge = Zbd.Pkce().Challenge;
        HttpResponseMessage res;
        // The two methods lack the state differently: GET passes an empty value and POST omits the
        // field. The POST fills in gamertag and email so that nothing else is missing.
        if (method == "GET")
        {
            res = await b.Http.GetAsync(Zbd.AuthorizeUrl(challenge, ""));
        }
        else
        {
            res = await b.Http.PostAsync("zbd/v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["client_id"] = Zbd.ClientId, ["redirect_uri"] = Zbd.Redirect, ["scope"] = "user", ["response_type"] = "code",
                ["code_challenge"] = challenge, ["code_challenge_method"] = "S256", ["gamertag"] = "zed", ["email"] = "zed@example.com",
            }));
        }

        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        Assert.Contains("error=invalid_request", res.Headers.Location!.ToString());
        Assert.DoesNotContain("code=", res.Headers.Location!.ToString());
        Assert.Equal(0, b.Db.Read(c => Storage.Sql.Scalar<long>(c, null, "SELECT COUNT(*) FROM zbd_codes")));
    }

    [Fact]
    public async Task Signing_in_with_a_known_gamer_tag_and_another_e_mail_is_refused_and_keeps_the_e_mail()
    {
        await using var b = await Backend.StartAsync();
        var owner = await b.LoginAsync("owner");
        // Linking completes an exchange, so the account for this gamer tag exists before the next
        // sign-in.
        await Zbd.LinkAsync(b, owner, "zed"); // player@example.com

        var (_, challenge) = Zbd.Pkce();
        var state = Guid.NewGuid().ToString();
        // Posted by hand because the refusal redirect itself is examined. The tag is sent as
        // "ZED", so the refusal also shows that tags are matched without letter case; otherwise it
        // would count as a new one.
        var res = await b.Http.PostAsync("zbd/v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = Zbd.ClientId, ["redirect_uri"] = Zbd.Redirect, ["scope"] = "user", ["response_type"] = "code",
            ["code_challenge"] = challenge, ["code_challenge_method"] = "S256", ["state"] = state,
            ["gamertag"] = "ZED", ["email"] = "thief@example.com",
        }));
        var sameOwner = await Zbd.AuthorizeAsync(b, Zbd.Pkce().Challenge, "zed", "Player@Example.com");

        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        Assert.Contains("error=access_denied", res.Headers.Location!.ToString());
        Assert.DoesNotContain("code=", res.Headers.Location!.ToString());
        Assert.NotEmpty(sameOwner); // the e-mail is compared without letter case
        // A single unchanged row means that neither the refused sign-in nor the differently cased
        // one added an account or rewrote the e-mail.
        Assert.Equal(["player@example.com"], b.Db.Read(c => Storage.Sql.Query(c, null, "SELECT email FROM zbd_accounts", r => r.GetString(0))));
        // The link row holds its own e-mail, so it is checked separately from the account.
        var link = b.Db.Read(c => Storage.Sql.Scalar<string>(c, null, "SELECT email FROM zbd_links WHERE player_id=$p", ("$p", owner.PlayFabId)));
        Assert.Equal("player@example.com", link);
    }

    [Fact]
    public async Task The_sign_in_page_alone_makes_no_account_only_the_exchange_behind_a_players_session_does()
    {
        await using var b = await Backend.StartAsync();
        // The table name is put into the text because SQL parameters can stand for values only,
        // not for table names.
        long Count(string table) => b.Db.Read(c => Storage.Sql.Scalar<long>(c, null, $"SELECT COUNT(*) FROM {table}"));
        // a script posting the sign-in form for fifty new gamer tags, as anyone on the network can
        for (int i = 0; i < 50; i++) await Zbd.AuthorizeAsync(b, Zbd.Pkce().Challenge, "farm_" + i, $"farm{i}@example.com");
        Assert.Equal(0, Count("zbd_accounts"));

        // a new gamer tag signed in twice with two e-mails: the first code exchanged makes the account, the other is refused
        var p = await b.LoginAsync("zbd-player");
        var (verifier, challenge) = Zbd.Pkce();
        var (otherVerifier, otherChallenge) = Zbd.Pkce();
        // Both codes are issued because no account for "zed" exists yet, so the conflict is only
        // settled at the exchange.
        var code = await Zbd.AuthorizeAsync(b, challenge, "zed", "zed@example.com");
        var rival = await Zbd.AuthorizeAsync(b, otherChallenge, "zed", "thief@example.com");
        Assert.True((await b.CallAsync(p, "getUserData", Zbd.Exchange(verifier, code))).GetProperty("success").GetBoolean());
        Assert.False((await b.CallAsync(await b.LoginAsync("thief"), "getUserData", Zbd.Exchange(otherVerifier, rival))).GetProperty("success").GetBoolean());
        Assert.Equal(["zed@example.com"], b.Db.Read(c => Storage.Sql.Query(c, null, "SELECT email FROM zbd_accounts", r => r.GetString(0))));

        // sign-ups never exchanged go once their codes have expired
        b.Clock.Advance(TimeSpan.FromMinutes(11));
        // Eleven minutes is past the ten-minute limit. This sign-in leaves one row of its own, so
        // a count of 1 means the fifty earlier ones are gone.
        await Zbd.AuthorizeAsync(b, Zbd.Pkce().Challenge, "late", "late@example.com");
        Assert.Equal(1, Count("zbd_signups"));
    }
}
