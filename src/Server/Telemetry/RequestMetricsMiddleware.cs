namespace VornBlast.Server.Telemetry;

/// <summary>Counts each client operation by function (the cloud function's name for
/// ExecuteCloudScript) and outcome ("ok", the wire error's name, or the function's error).
/// Names come only from matched routes and the function table, so the figures stay few.</summary>
public sealed class RequestMetricsMiddleware(RequestDelegate next)
{
    public const string FunctionKey = "vornblast.function";
    public const string OutcomeKey = "vornblast.outcome";

    // Not an async method: a call that finishes at once costs no state machine, and one that
    // does not pays for a single awaiting frame.
    public Task InvokeAsync(HttpContext ctx)
    {
        if (!ctx.Request.Path.StartsWithSegments("/Client", out var rest)) return next(ctx);
        Task pending;
        try
        {
            pending = next(ctx);
        }
        catch
        {
            Count(ctx, rest);
            throw;
        }
        if (!pending.IsCompleted) return Awaited(pending, ctx, rest);
        Count(ctx, rest);
        return pending;
    }

    private static async Task Awaited(Task pending, HttpContext ctx, PathString rest)
    {
        try
        {
            await pending.ConfigureAwait(false);
        }
        finally
        {
            Count(ctx, rest);
        }
    }

    private static void Count(HttpContext ctx, PathString rest)
    {
        var function = ctx.Items[FunctionKey] as string ?? (ctx.GetEndpoint() is null ? "unknown" : rest.Value!.TrimStart('/'));
        var outcome = ctx.Items[OutcomeKey] as string ?? (ctx.Response.StatusCode < 400 ? "ok" : ctx.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ServerMeter.Requests.Add(1, new KeyValuePair<string, object?>("function", function), new KeyValuePair<string, object?>("outcome", outcome));
    }
}
