/*
 * Plays the client's part in an OAuth 2 authorisation-code login with PKCE. Pkce makes a verifier
 * and its challenge, AuthorizeAsync sends the challenge and gets a code from the redirect, and
 * Exchange packs that code with the verifier as the argument of "getUserData". LinkAsync runs the
 * three in that order. The verifier must come from the same Pkce call as the challenge, or the two
 * do not match.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tests.Support;

/// <summary>Drives the ZEBEDEE stand-in the way the game and a browser do.</summary>
public static class Zbd
{
    public const string ClientId = "vornblast-desktop";
    public const string Redirect = "http://127.0.0.1:53123/zbd/callback";

    public static (string Verifier, string Challenge) Pkce()
    {
        var verifier = Secrets.Base64Url(RandomNumberGenerator.GetBytes(32));
        // S256 hashes the ASCII text of the verifier, not the random bytes it was made from.
        return (verifier, Secrets.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
    }

    /// <summary>
    /// Only the redirect is escaped; the challenge, state and client id go in as given and must
    /// already be fit for a URL.
    /// </summary>
    public static string AuthorizeUrl(string challenge, string state, string redirect = Redirect, string clientId = ClientId) =>
        "zbd/v0/oauth2/authorize?redirect_uri=" + Uri.EscapeDataString(redirect) + "&scope=user&client_id=" + clientId +
        "&response_type=code&code_challenge=" + challenge + "&code_challenge_method=S256&state=" + state;

    /// <summary>Signs in on the authorisation page; answers the code from the redirect.</summary>
    public static async Task<string> AuthorizeAsync(Backend b, string challenge, string gamertag, string email = "player@example.com")
    {
        // A new state for each login; finding it again in the redirect shows that the answer
        // belongs to this request.
        var state = Guid.NewGuid().ToString();
        var page = await b.Http.GetAsync(AuthorizeUrl(challenge, state));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = ClientId, ["redirect_uri"] = Redirect, ["scope"] = "user", ["response_type"] = "code",
            ["code_challenge"] = challenge, ["code_challenge_method"] = "S256", ["state"] = state,
            ["gamertag"] = gamertag, ["email"] = email,
        });
        var res = await b.Http.PostAsync("zbd/v0/oauth2/authorize", form);
        // The redirect is inspected and not followed, so nothing needs to listen on the callback
        // port.
        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        var location = res.Headers.Location!.ToString();
        Assert.StartsWith(Redirect + "?", location);
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(location).Query);
        Assert.Equal(state, query["state"]);
        return query["code"]!;
    }

    /// <summary>
    /// The property names are the names sent on the wire, hence the underscores. The redirect
    /// defaults to the one AuthorizeAsync sends, as OAuth expects the same value in both steps;
    /// passing another one makes a mismatched exchange.
    /// </summary>
    public static object Exchange(string verifier, string code, string redirect = Redirect) => new
    {
        client_id = ClientId, code_verifier = verifier, grant_type = "authorization_code", redirect_uri = redirect, code,
    };

    /// <summary>A complete ZEBEDEE login of the player through "getUserData".</summary>
    public static async Task LinkAsync(Backend b, TestPlayer p, string gamertag)
    {
        var (verifier, challenge) = Pkce();
        var code = await AuthorizeAsync(b, challenge, gamertag);
        var r = await b.CallAsync(p, "getUserData", Exchange(verifier, code));
        // A failed login stops the test here, with the whole reply as the message.
        Assert.True(r.GetProperty("success").GetBoolean(), r.ToString());
    }
}
