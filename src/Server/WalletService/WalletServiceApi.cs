using System.Text.Json;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.WalletService;

/// <summary>
/// The maker's wallet-service login stand-in: GET /wallet/login?apiKey=..&amp;redirectUrl=..
/// shows a sign-in page; its form returns to the game's registered redirect address with the
/// service's JSON reply {success, message, data: {email, token}} in the "response" value.
/// </summary>
public static class WalletServiceApi
{
    public static void MapWalletService(this WebApplication app)
    {
        app.MapGet("/wallet/app", StorePage);
        app.MapGet("/wallet/login", LoginPage);
        app.MapPost("/wallet/login", Login).DisableAntiforgery();
        app.MapGet("/wallet/app/withdraw", WalletAppPage);
    }

    /// <summary>The wallet app's withdraw screen, as a page: the desktop has no wallet app to
    /// hand the request to, so the browser shows what the app would ask the player to confirm.
    /// Only the game's own key and a whole amount of a known currency are shown.</summary>
    private static IResult WalletAppPage(HttpRequest req, WalletServiceOptions options)
    {
        var clientId = req.Query["clientId"].ToString();
        var amount = req.Query["amount"].ToString();
        var symbol = req.Query["symbol"].ToString();
        if (!Secrets.SameText(clientId, options.ApiKey)) return HtmlPage.Error("Unknown clientId.");
        if (!long.TryParse(amount, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var a) || a < 1)
            return HtmlPage.Error("Enter a whole amount of at least 1.");
        if (symbol is not ("SAT" or "BTC" or "ZVO")) return HtmlPage.Error("Unknown currency.");
        return HtmlPage.Message("Zuvo wallet",
            $"Withdraw {a} {symbol} from Vorn-Blast: open the Zuvo wallet and confirm the request there. " +
            "To withdraw without the wallet app, connect your wallet in the game's withdraw panel.");
    }

    public sealed record ConnectionData(string email, string token);

    public sealed record BaseResponse(bool success, string message, ConnectionData? data);

    /// <summary>The wallet app's store page, as the game's "Get the app" button opens it.</summary>
    private static IResult StorePage() => Results.Content(
        "<!doctype html><html><head><meta charset=\"utf-8\"><title>Zuvo wallet</title></head><body><h1>Zuvo wallet</h1>" +
        "<p>The Zuvo wallet app keeps your Zuvo and sats and lets you withdraw them.</p></body></html>",
        "text/html; charset=utf-8");

    private static IResult LoginPage(HttpRequest req, WalletServiceOptions options)
    {
        var apiKey = req.Query["apiKey"].ToString();
        var redirect = req.Query["redirectUrl"].ToString();
        if (Check(apiKey, redirect, options) is IResult refused) return refused;
        return HtmlPage.Form("Connect your Zuvo wallet", "/wallet/login",
            [KeyValuePair.Create("apiKey", apiKey), KeyValuePair.Create("redirectUrl", redirect)],
            [("email", "E-mail", "email")], "Connect");
    }

    private static async Task<IResult> Login(HttpRequest req, WalletServiceOptions options, WalletTokens tokens)
    {
        if (!req.HasFormContentType) return HtmlPage.Error("Expected a form.");
        var form = await req.ReadFormAsync();
        var apiKey = form["apiKey"].ToString();
        var redirect = form["redirectUrl"].ToString();
        if (Check(apiKey, redirect, options) is IResult refused) return refused;
        var email = form["email"].ToString().Trim();
        BaseResponse reply = IsEmail(email)
            ? new BaseResponse(true, "Connected", new ConnectionData(email, await tokens.IssueAsync(email)))
            : new BaseResponse(false, "Enter a valid e-mail address.", null);
        return Results.Redirect(HtmlPage.WithQuery(redirect, ("response", JsonSerializer.Serialize(reply, WireJson.Options))));
    }

    private static IResult? Check(string apiKey, string redirect, WalletServiceOptions options)
    {
        if (!Secrets.SameText(apiKey, options.ApiKey)) return HtmlPage.Error("Unknown apiKey.");
        if (!RedirectMatcher.Matches(options.RedirectUris, redirect)) return HtmlPage.Error("redirectUrl is not registered for this apiKey.");
        return null;
    }

    private static bool IsEmail(string s) => s.Length is > 2 and <= 254 && s.IndexOf('@') is > 0 && s.IndexOf('@') < s.Length - 1 && !s.Any(char.IsWhiteSpace);
}
