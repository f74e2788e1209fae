using VornBlast.Server.Wire;

namespace VornBlast.Server.Accounts;

/// <summary>Every operation but the login runs as the player of its X-Authorization ticket,
/// within that player's request budget. The player never comes from the body.</summary>
public sealed class SessionFilter(SessionStore sessions, RateLimiter limiter) : IEndpointFilter
{
    public const string PlayerKey = "vornblast.player";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var ticket = http.Request.Headers["X-Authorization"].ToString();
        var player = sessions.Resolve(ticket) ?? throw ApiException.NotAuthenticated();
        if (limiter.Take("player:" + player) is int wait) throw ApiException.RateLimited(wait);
        http.Items[PlayerKey] = player;
        return await next(context);
    }
}
