namespace VornBlast.Server.Limits;

/// <summary>Takes the client address's budget before anything else looks at the request.
/// The health probe is exempt: it is what monitors and the load bench poll.</summary>
public sealed class AddressLimitMiddleware(RequestDelegate next, RequestLimits limits)
{
    public Task InvokeAsync(HttpContext ctx)
    {
        if (!ctx.Request.Path.StartsWithSegments("/health")) limits.TakeAddress(ctx);
        return next(ctx);
    }
}
