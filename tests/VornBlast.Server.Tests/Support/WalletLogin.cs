/*
 * Loads the login page, posts its form and decodes the JSON that the redirect carries in its
 * "response" parameter. Backend.Http must not follow redirects, because ConnectAsync asserts the
 * 302 and reads the Location header itself. TokenAsync goes through the same steps and picks out
 * the token.
 */
using System.Net;
using System.Text.Json;

namespace VornBlast.Server.Tests.Support;

/// <summary>Drives the wallet-service login page as the browser does; answers its JSON reply.</summary>
public static class WalletLogin
{
    public const string Redirect = "app://vornblast/connect";

    public static async Task<JsonElement> ConnectAsync(Backend b, string email, string apiKey = "qsu", string redirect = Redirect)
    {
        var page = await b.Http.GetAsync($"wallet/login?apiKey={apiKey}&redirectUrl={Uri.EscapeDataString(redirect)}");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var res = await b.Http.PostAsync("wallet/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = apiKey, ["redirectUrl"] = redirect, ["email"] = email,
        }));
        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        // OriginalString keeps the escaping as it was sent, so the value is unescaped just once
        // below.
        var location = res.Headers.Location!.OriginalString;
        Assert.StartsWith(redirect + "?response=", location);
        // The whole rest of the address is taken as the value, so "response" has to be the last
        // parameter.
        return JsonDocument.Parse(Uri.UnescapeDataString(location[(redirect.Length + "?response=".Length)..])).RootElement.Clone();
    }

    public static async Task<string> TokenAsync(Backend b, string email) =>
        (await ConnectAsync(b, email)).GetProperty("data").GetProperty("token").GetString()!;
}
