namespace VornBlast.Server.Sessions;

public static class HttpContextPlayer
{
    /// <summary>The authenticated player set by <see cref="SessionFilter"/>.</summary>
    public static string PlayerId(this HttpContext ctx) =>
        ctx.Items[SessionFilter.PlayerKey] as string ?? throw new InvalidOperationException("No session on this request.");
}
