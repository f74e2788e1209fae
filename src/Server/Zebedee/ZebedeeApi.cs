using System.Text.RegularExpressions;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Zebedee;

/// <summary>
/// The ZEBEDEE OAuth stand-in under /zbd/ (the game's ZEBEDEE base address is {service}/zbd/):
/// the authorisation page, the token endpoint and the user endpoint.
/// </summary>
public static partial class ZebedeeApi
{
    private const string Base = "/zbd/v0/oauth2";

    /// <summary>
    /// Three to 32 ASCII letters, digits, underscores, dots or hyphens: "a.b" passes, "ab" is too
    /// short and "a b" holds a space.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_.-]{3,32}$")]
    private static partial Regex GamertagForm();

    /// <summary>
    /// The handlers take ZebedeeOAuth from the container, so AddZebedee must have run on the same
    /// application's services.
    /// </summary>
    public static void MapZebedee(this WebApplication app)
    {
        app.MapGet(Base + "/authorize", AuthorizePage);
        app.MapPost(Base + "/authorize", Authorize).DisableAntiforgery();
        app.MapPost(Base + "/token", Token).DisableAntiforgery();
        app.MapGet(Base + "/user", User);
    }

    private static IResult AuthorizePage(HttpRequest req, ZebedeeOAuth oauth)
    {
        // A repeated parameter is joined with commas by ToString, so two client_id values become
        // one text that has to match as a whole.
        var q = req.Query.ToDictionary(p => p.Key, p => p.Value.ToString());
        if (Check(q, oauth) is IResult refused) return refused;
        // These are the fields Check reads, plus the ones the code is bound to. One left out here
        // would be missing from the POST, where Check runs again.
        var hidden = new[] { "client_id", "redirect_uri", "scope", "response_type", "code_challenge", "code_challenge_method", "state" }
            .Select(k => KeyValuePair.Create(k, q.GetValueOrDefault(k) ?? ""));
        return HtmlPage.Form("Sign in to ZEBEDEE", Base + "/authorize", hidden,
            [("gamertag", "Gamer tag", "text"), ("email", "E-mail", "email")], "Authorize", decline: "Deny");
    }

    private static async Task<IResult> Authorize(HttpRequest req, ZebedeeOAuth oauth)
    {
        // ReadFormAsync throws on a body that is not a form, so the content type is tested first.
        if (!req.HasFormContentType) return HtmlPage.Error("Expected a form.");
        var form = await req.ReadFormAsync();
        var q = form.ToDictionary(p => p.Key, p => p.Value.ToString());
        // The hidden fields come back from the browser and may differ from what the page was
        // given, so the checks on the GET prove nothing here.
        if (Check(q, oauth) is IResult refused) return refused;
        var state = q.GetValueOrDefault("state") ?? "";
        var gamertag = q.GetValueOrDefault("gamertag") ?? "";
        var email = q.GetValueOrDefault("email") ?? "";
        var redirect = q["redirect_uri"];
        // The decision is looked at before the gamer tag and e-mail, so a player can decline with
        // both left empty.
        if (q.GetValueOrDefault("decision") == "deny")
            return Results.Redirect(HtmlPage.WithQuery(redirect, ("error", "access_denied"), ("error_description", "The player declined the sign-in."), ("state", state)));
        // The e-mail test is only for an '@' and at most 254 characters; no message is sent to
        // prove the address.
        if (!GamertagForm().IsMatch(gamertag) || !email.Contains('@') || email.Length > 254)
            return Results.Redirect(HtmlPage.WithQuery(redirect, ("error", "access_denied"), ("state", state)));
        // Check has already refused a missing client_id or code_challenge, so indexing them cannot
        // throw. Both are stored with the code and compared again at the exchange.
        var code = await oauth.IssueCodeAsync(q["client_id"], redirect, q["code_challenge"], gamertag, email);
        if (code is null)
            return Results.Redirect(HtmlPage.WithQuery(redirect, ("error", "access_denied"),
                ("error_description", "This gamer tag is registered with another e-mail."), ("state", state)));
        return Results.Redirect(HtmlPage.WithQuery(redirect, ("code", code), ("state", state)));
    }

    /// <summary>An unknown client or redirect address gets an error page and is never
    /// redirected to; other faults go back to the (registered) redirect address.</summary>
    private static IResult? Check(Dictionary<string, string> q, ZebedeeOAuth oauth)
    {
        // Client and redirect address come first because every later fault is answered by
        // redirecting to that address. Null means the request may go on.
        if (!oauth.ClientKnown(q.GetValueOrDefault("client_id"))) return HtmlPage.Error("Unknown client_id.");
        var redirect = q.GetValueOrDefault("redirect_uri");
        if (!oauth.RedirectAllowed(redirect)) return HtmlPage.Error("redirect_uri is not registered for this client.");
        // One to 512 characters are accepted. The refusal leaves state out, as it is either empty
        // or too long to echo; the later refusals return it.
        var state = q.GetValueOrDefault("state") ?? "";
        // Without state the app cannot tell its own redirect from one an attacker started.
        if (state.Length is 0 or > 512)
            return Results.Redirect(HtmlPage.WithQuery(redirect!, ("error", "invalid_request"), ("error_description", "state is required.")));
        if (q.GetValueOrDefault("response_type") != "code")
            return Results.Redirect(HtmlPage.WithQuery(redirect!, ("error", "unsupported_response_type"), ("state", state)));
        // Only S256 is accepted: a missing method or "plain" is refused here, before a code exists
        // that the exchange could not verify.
        if (q.GetValueOrDefault("code_challenge_method") != "S256" || !ZebedeeOAuth.ChallengeValid(q.GetValueOrDefault("code_challenge")))
            return Results.Redirect(HtmlPage.WithQuery(redirect!, ("error", "invalid_request"), ("error_description", "PKCE with S256 is required."), ("state", state)));
        // Scopes are compared as whole, case-sensitive words: "openid user" splits in two and
        // passes, while "users" does not.
        var scopes = (q.GetValueOrDefault("scope") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!scopes.Contains("user"))
            return Results.Redirect(HtmlPage.WithQuery(redirect!, ("error", "invalid_scope"), ("state", state)));
        return null;
    }

    private static async Task<IResult> Token(HttpRequest req, ZebedeeOAuth oauth)
    {
        Dictionary<string, string?> f;
        if (req.HasFormContentType)
        {
            f = (await req.ReadFormAsync()).ToDictionary(p => p.Key, p => (string?)p.Value.ToString());
        }
        else
        {
            var body = await Wire.RequestBody.ReadAsync(req, 64 * 1024);
            f = new[] { "client_id", "client_secret", "grant_type", "code", "code_verifier", "redirect_uri" }
                .ToDictionary(k => k, k => body.Root.TryGetProperty(k, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : null);
        }
        var outcome = await oauth.ExchangeAsync(f.GetValueOrDefault("client_id"), f.GetValueOrDefault("client_secret"), f.GetValueOrDefault("grant_type"),
            f.GetValueOrDefault("code"), f.GetValueOrDefault("code_verifier"), f.GetValueOrDefault("redirect_uri"));
        if (!outcome.Ok)
            return Results.Json(new ZbdOAuthErrorWire(outcome.Error, outcome.ErrorDescription),
                statusCode: outcome.Error == "invalid_client" ? 401 : 400);
        return Results.Json(new ZbdTokenWire(outcome.AccessToken, "Bearer", outcome.ExpiresIn, "user"));
    }

    private static IResult User(HttpRequest req, ZebedeeOAuth oauth)
    {
        var auth = req.Headers.Authorization.ToString();
        var account = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? oauth.UserOf(auth["Bearer ".Length..]) : null;
        if (account is null) return Results.Json(new ZbdRefusalWire(false, "Invalid access token."), statusCode: 401);
        return Results.Json(new ZbdUserWire(true, new(account.Id, account.Email, account.Gamertag)));
    }
}
