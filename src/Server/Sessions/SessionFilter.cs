using VornBlast.Server.Limits;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Sessions;

/// <summary>Every operation but the login runs as the player of its X-Authorization ticket,
/// within that player's request budget, unless the player is banned. The player never comes from the body.</summary>
public sealed class SessionFilter(SessionStore sessions, RequestLimits limits, Bans bans) : IEndpointFilter
{
    public const string PlayerKey = "vornblast.player";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var ticket = http.Request.Headers["X-Authorization"].ToString();
        var player = await sessions.ResolveAsync(ticket) ?? throw ApiException.NotAuthenticated();
        if (bans.Reason(player) is { } reason) throw ApiException.AccountBanned(reason);
        await limits.TakeAccountAsync("player:" + player);
        http.Items[PlayerKey] = player;
        return await next(context);
    }
}
