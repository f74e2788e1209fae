namespace VornBlast.Server.Telemetry;

/// <summary>Counts each client operation by function (the cloud function's name for
/// ExecuteCloudScript) and outcome ("ok", the wire error's name, or the function's error).
/// Names come only from matched routes and the function table, so the figures stay few.</summary>
public sealed class RequestMetricsMiddleware(RequestDelegate next)
{
    public const string FunctionKey = "vornblast.function";
    public const string OutcomeKey = "vornblast.outcome";

    public async Task InvokeAsync(HttpContext ctx)
    {
        if (!ctx.Request.Path.StartsWithSegments("/Client", out var rest))
        {
            await next(ctx);
            return;
        }
        try
        {
            await next(ctx);
        }
        finally
        {
            var function = ctx.Items[FunctionKey] as string ?? (ctx.GetEndpoint() is null ? "unknown" : rest.Value!.TrimStart('/'));
            var outcome = ctx.Items[OutcomeKey] as string ?? (ctx.Response.StatusCode < 400 ? "ok" : ctx.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ServerMeter.Requests.Add(1, new KeyValuePair<string, object?>("function", function), new KeyValuePair<string, object?>("outcome", outcome));
        }
    }
}
