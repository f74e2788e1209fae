using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>Every console page but the sign-in: an operator's session cookie is required (a
/// player's ticket opens nothing: it is neither read nor stored where operators' are), and a
/// form posted without its session's CSRF token is refused before the handler runs.</summary>
public sealed class ConsoleFilter(ConsoleSessions sessions) : IEndpointFilter
{
    public const string SessionKey = "vornblast.operator";
    public const string CsrfField = "csrf";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        ConsoleApi.Harden(http.Response);
        var session = sessions.Resolve(http.Request.Cookies[ConsoleSessions.Cookie]);
        var post = HttpMethods.IsPost(http.Request.Method);
        if (session is null)
            return post
                ? Html.Page("Signed out", "<p><a href=\"/console/signin\">Sign in</a> again.</p>", flash: "Your console session has ended.", error: true, status: 403)
                : Results.Redirect("/console/signin", permanent: false);
        if (post)
        {
            var sent = http.Request.HasFormContentType ? (await http.Request.ReadFormAsync())[CsrfField].ToString() : "";
            if (sent.Length == 0 || !Secrets.SameText(sent, session.Csrf))
                return Html.Page("Form refused", "<p>Go back, reload the page and try again.</p>", session,
                    "The form was refused: its security token is missing or out of date.", error: true, status: 403);
        }
        http.Items[SessionKey] = session;
        return await next(context);
    }
}
