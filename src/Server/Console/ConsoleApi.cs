/*
 * Serves the operators' console: it maps the routes, runs the sign-in and turns posted forms into
 * calls on ConsoleActions. The sign-in routes stand outside ConsoleFilter and guard themselves
 * with a token held in both a cookie and the form; the other routes pass the filter, which checks
 * the session and the form's token and leaves the session in ctx.Items for Operator. Posted
 * changes go through Act, which runs the action and either redirects with a short code or shows
 * the refusal. The page reached by that redirect turns the code into a notice through Done.
 */
using System.Globalization;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>The operators' console under /console: sign-in, players, payouts, tournaments and
/// the audit trail. Pages are in <see cref="ConsoleViews"/>; changes in <see cref="ConsoleActions"/>.</summary>
public static class ConsoleApi
{
    public static void MapConsole(this IEndpointRouteBuilder app)
    {
        // Two groups share one prefix, and only the second has the filter. A route added to this
        // one is open to anybody, and Operator has no session to return there.
        var open = app.MapGroup("/console");
        open.MapGet("/signin", SignInPage);
        open.MapPost("/signin", SignIn);

        // The filter checks the form token on POST only, so a route that changes something for a
        // player must be mapped as a POST.
        var console = app.MapGroup("/console").AddEndpointFilter<ConsoleFilter>();
        console.MapGet("/", () => Results.Redirect("/console/players"));
        console.MapPost("/signout", SignOut);
        console.MapGet("/players", ConsoleViews.Players);
        console.MapGet("/players/{id}", ConsoleViews.Player);
        console.MapPost("/players/{id}/ban", Ban);
        console.MapPost("/players/{id}/unban", Unban);
        console.MapPost("/players/{id}/correct", Correct);
        console.MapGet("/payouts", ConsoleViews.Payouts);
        // The long constraint keeps a path such as /payouts/abc/hold from matching, so the handler
        // is not run for it.
        console.MapPost("/payouts/{id:long}/hold", HoldPayout);
        console.MapPost("/payouts/{id:long}/release", ReleasePayout);
        console.MapGet("/tournaments", ConsoleViews.Tournaments);
        console.MapPost("/prizes/{period}/hold", HoldPrize);
        console.MapPost("/prizes/{period}/release", ReleasePrize);
        console.MapGet("/runs/{id}/replay", DownloadReplay);
        console.MapGet("/audit", ConsoleViews.AuditTrail);
    }

    private const string SignInCookie = "vb_console_signin";

    /// <summary>Console answers are not cached, framed or given to other sites' scripts.</summary>
    public static void Harden(HttpResponse response)
    {
        // ConsoleFilter calls this before it looks at the session, so its redirects and refusals
        // carry the headers too; SignInForm calls it itself because its routes bypass the filter.
        // The content policy blocks scripts, images and outside style sheets, so a page that needs
        // one of these will not work until the policy allows it.
        var h = response.Headers;
        h.CacheControl = "no-store";
        h.XFrameOptions = "DENY";
        h.XContentTypeOptions = "nosniff";
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        h["Referrer-Policy"] = "same-origin";
    }

    /// <summary>
    /// Deleting a cookie needs the same path as setting it, or the browser keeps the old one, so
    /// both go through here; a null life is for the deletes. Secure follows the request: over plain
    /// HTTP the cookie is set without it, since a browser could otherwise drop it.
    /// </summary>
    private static CookieOptions Cookie(HttpRequest request, TimeSpan? life) => new()
    {
        HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = request.IsHttps, Path = "/console",
        MaxAge = life, IsEssential = true,
    };

    // The sign-in form's CSRF token is a double-submit pair: a cookie and the same value in the form.
    private static IResult SignInPage(HttpContext ctx) => SignInForm(ctx, null, 200);

    private static IResult SignInForm(HttpContext ctx, string? message, int status)
    {
        Harden(ctx.Response);
        // Each showing of the form makes a new token and overwrites the cookie, so with two
        // sign-in tabs open only the later one can be submitted. After an hour the cookie is gone,
        // and a form left open that long is refused.
        var token = Secrets.NewToken();
        ctx.Response.Cookies.Append(SignInCookie, token, Cookie(ctx.Request, TimeSpan.FromHours(1)));
        var h = new Html();
        h.Raw("<form method=\"post\" action=\"/console/signin\" class=\"signin\"><input type=\"hidden\" name=\"csrf\" value=\"").Text(token).Raw("\">")
            .Raw(Html.Input("name", "Operator", extra: "autocomplete=\"username\" autofocus"))
            .Raw(Html.Input("password", "Password", "password", extra: "autocomplete=\"current-password\""))
            .Raw("<button type=\"submit\">Sign in</button></form>");
        return Html.Page("Sign in", h.ToString(), flash: message, error: message is not null, status: status);
    }

    private static async Task<IResult> SignIn(HttpContext ctx, OperatorAccounts accounts, ConsoleSessions sessions, ConsoleOptions options)
    {
        // Checked first because ReadFormAsync throws when the body is not a form.
        if (!ctx.Request.HasFormContentType) return SignInForm(ctx, "The form was refused: its security token is missing or out of date.", 403);
        var form = await ctx.Request.ReadFormAsync();
        var sent = form["csrf"].ToString();
        var expected = ctx.Request.Cookies[SignInCookie] ?? "";
        // Both lengths are tested because a missing field and a missing cookie both read as "",
        // and two empty texts must not count as a matching pair.
        if (sent.Length == 0 || expected.Length == 0 || !Secrets.SameText(sent, expected))
            return SignInForm(ctx, "The form was refused: its security token is missing or out of date.", 403);
        // The name is trimmed, but the password is taken as typed, so spaces around it count.
        var name = form["name"].ToString().Trim();
        var password = form["password"].ToString();
        switch (await accounts.CheckAsync(name, password))
        {
            case OperatorAccounts.Outcome.SignedIn:
                // The sign-in token has done its work and is removed; from here on forms are
                // checked against the session's own Csrf value in ConsoleFilter.
                var token = await sessions.StartAsync(name);
                ctx.Response.Cookies.Delete(SignInCookie, Cookie(ctx.Request, null));
                ctx.Response.Cookies.Append(ConsoleSessions.Cookie, token, Cookie(ctx.Request, sessions.Lifetime));
                return Results.Redirect("/console/players");
            case OperatorAccounts.Outcome.Locked:
                return SignInForm(ctx, $"Too many wrong passwords: this operator is locked out for {options.LockoutMinutes} minutes.", 403);
            default:
                return SignInForm(ctx, "Wrong operator name or password.", 401);
        }
    }

    private static async Task<IResult> SignOut(HttpContext ctx, ConsoleSessions sessions)
    {
        // The cookie cannot be null here, because ConsoleFilter has just resolved a session from
        // it. The session is ended on the server before the browser is told to drop its cookie.
        await sessions.EndAsync(ctx.Request.Cookies[ConsoleSessions.Cookie]!, Operator(ctx).Operator);
        ctx.Response.Cookies.Delete(ConsoleSessions.Cookie, Cookie(ctx.Request, null));
        return Results.Redirect("/console/signin");
    }

    /// <summary>
    /// The operator's name comes from the session, not from the form. The code "banned" must have a
    /// case in Done, or the page shows no notice.
    /// </summary>
    private static Task<IResult> Ban(HttpContext ctx, string id, ConsoleActions actions) =>
        Act(ctx, $"/console/players/{id}", "banned", form => actions.BanAsync(Operator(ctx).Operator, id, form["reason"].ToString()));

    private static Task<IResult> Unban(HttpContext ctx, string id, ConsoleActions actions) =>
        Act(ctx, $"/console/players/{id}", "unbanned", form => actions.UnbanAsync(Operator(ctx).Operator, id, form["reason"].ToString()));

    private static Task<IResult> Correct(HttpContext ctx, string id, ConsoleActions actions) =>
        Act(ctx, $"/console/players/{id}", "corrected", form =>
        {
            // Accepts digits with an optional sign, so "-250" takes 250 away, while "1,000",
            // "2.5", an empty field and a number too large for a long all fail. The refusal is
            // thrown inside Act's try and is shown like those of ConsoleActions.
            if (!long.TryParse(form["amount"].ToString().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var delta))
                throw new ConsoleActions.Refused("The amount must be a whole number, negative to take away.");
            return actions.CorrectAsync(Operator(ctx).Operator, id, form["currency"].ToString(), delta, form["reason"].ToString());
        });

    /// <summary>
    /// Back reads the form before Act does; that works because ConsoleFilter has already read it
    /// and refuses a POST that is not a form.
    /// </summary>
    private static Task<IResult> HoldPayout(HttpContext ctx, long id, ConsoleActions actions) =>
        Act(ctx, Back(ctx, "/console/payouts"), "held", form => actions.HoldPayoutAsync(Operator(ctx).Operator, id, form["reason"].ToString()));

    private static Task<IResult> ReleasePayout(HttpContext ctx, long id, ConsoleActions actions) =>
        Act(ctx, Back(ctx, "/console/payouts"), "released", form => actions.ReleasePayoutAsync(Operator(ctx).Operator, id, form["reason"].ToString()));

    private static Task<IResult> HoldPrize(HttpContext ctx, string period, ConsoleActions actions) =>
        Act(ctx, "/console/tournaments", "prize-held", form => actions.HoldPrizeAsync(Operator(ctx).Operator, period, form["reason"].ToString()));

    private static Task<IResult> ReleasePrize(HttpContext ctx, string period, ConsoleActions actions) =>
        Act(ctx, "/console/tournaments", "prize-released", form => actions.ReleasePrizeAsync(Operator(ctx).Operator, period, form["reason"].ToString()));

    /// <summary>A run's replay as a file the game plays with --replay; each download is audited.</summary>
    private static async Task<IResult> DownloadReplay(HttpContext ctx, string id, ConsoleQueries q, Database db, TimeProvider clock)
    {
        if (q.Replay(id) is not { } replay)
            return Html.Page("No replay", $"<p>{Html.CellLink("/console/tournaments", "Back")}</p>", Operator(ctx), "No replay is kept for this run.", true, 404);
        // The audit row is written before the file is returned, so if that write fails no replay
        // is sent. A download that breaks off later is still on record.
        await db.WriteAsync((c, tx) => Audit.Write(c, tx, clock.GetUtcNow(), Operator(ctx).Operator, "download-replay", replay.PlayerId, target: "run " + id));
        return Results.File(replay.Bytes, "application/octet-stream", $"run-{id}-level{replay.Level}.vbr");
    }

    /// <summary>Runs an action from a posted form, then back to the page with a short notice
    /// (a code, never text from the request); a refusal is shown on a page of its own.</summary>
    private static async Task<IResult> Act(HttpContext ctx, string back, string done, Func<IFormCollection, Task> action)
    {
        var form = await ctx.Request.ReadFormAsync();
        try
        {
            // Only Refused becomes a page for the operator; any other exception leaves this method
            // uncaught.
            await action(form);
        }
        catch (ConsoleActions.Refused e)
        {
            return Html.Page("Not done", $"<p>{Html.CellLink(back, "Back")}</p>", Operator(ctx), e.Message, error: true, status: 400);
        }
        // Redirecting after the POST means that reloading the page does not repeat the action.
        // "/console/payouts" becomes "/console/payouts?done=held", and an address that already has
        // a query gets "&done=held".
        return Results.Redirect(back + (back.Contains('?') ? "&" : "?") + "done=" + done);
    }

    /// <summary>Where a form asked to return to: only a console page of this service.</summary>
    private static string Back(HttpContext ctx, string fallback)
    {
        // The value comes from the form, so it is used only as a path below /console/.
        // "/console/players/7" is accepted; "/console", "/console//x" and anything with a
        // backslash, which browsers may read as a slash, give the fallback.
        var back = ctx.Request.Form["back"].ToString();
        return back.StartsWith("/console/", StringComparison.Ordinal) && !back.StartsWith("/console//", StringComparison.Ordinal) && !back.Contains('\\')
            ? back : fallback;
    }

    /// <summary>
    /// Valid only in handlers behind ConsoleFilter, which stores the session just before it calls
    /// them. Elsewhere the item is missing, the result is null and reading a member of it throws.
    /// </summary>
    public static ConsoleSessions.Session Operator(HttpContext ctx) => (ConsoleSessions.Session)ctx.Items[ConsoleFilter.SessionKey]!;

    /// <summary>The notice for a finished action's code.</summary>
    public static string? Done(HttpContext ctx) => ctx.Request.Query["done"].ToString() switch
    {
        "banned" => "The player is banned: their sessions ended and payouts not yet sent are held.",
        "unbanned" => "The ban is lifted.",
        "corrected" => "The correction is in the ledger.",
        "held" => "The payout is held.",
        "released" => "The hold is released.",
        "prize-held" => "The prize is held: it waits for an operator's release.",
        "prize-released" => "The prize is paid to the winner.",
        _ => null,
    };
}
