namespace VornBlast.Server.Wire;

/// <summary>Turns named errors into wire answers and anything unexpected into a plain 500,
/// never with our stack trace. Bodies over the limit are refused before they are read.</summary>
public sealed class WireErrorMiddleware(RequestDelegate next, ILogger<WireErrorMiddleware> log, int maxBodyBytes,
    Storage.Database db, WireOptions options)
{
    private const long MaxDrainBytes = 8 * 1024 * 1024;

    /// <summary>Reads and drops a refused body so the client, still sending, receives the
    /// 413 instead of a reset connection. Very large bodies are not worth reading.</summary>
    private static async Task DrainAsync(HttpContext ctx, long length)
    {
        if (length > MaxDrainBytes) return;
        var limit = ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = MaxDrainBytes;
        await ctx.Request.Body.CopyToAsync(Stream.Null, ctx.RequestAborted);
    }

    private ApiException Unavailable(Storage.OutageKind kind) => ApiException.ServiceUnavailable(options.OutageRetryAfterSeconds, kind switch
    {
        Storage.OutageKind.ReadOnly => "The service cannot save changes right now (its store is read-only); try again later.",
        Storage.OutageKind.Full => "The service cannot save changes right now (its store is full); try again later.",
        _ => "The service is temporarily unavailable; try again later.",
    });

    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            if (ctx.Request.ContentLength is long n && n > maxBodyBytes)
            {
                await DrainAsync(ctx, n);
                throw ApiException.TooLarge(maxBodyBytes);
            }
            await next(ctx);
        }
        catch (ApiException e) when (!ctx.Response.HasStarted)
        {
            ctx.Items[Telemetry.RequestMetricsMiddleware.OutcomeKey] = e.Error;
            await WireResult.WriteErrorAsync(ctx, e);
        }
        catch (Storage.OutcomeUnknownException e) when (!ctx.Response.HasStarted)
        {
            // One line each (the store's outage, if that is the cause, has its own two).
            log.LogWarning("Outcome unknown on {Path}: {Cause}", ctx.Request.Path.Value, Storage.StoreHealth.OneLine(e));
            await WireResult.WriteErrorAsync(ctx, ApiException.OutcomeUnknown());
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted && e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WireResult.WriteErrorAsync(ctx, ApiException.TooLarge(maxBodyBytes));
        }
        catch (Npgsql.PostgresException e) when (!ctx.Response.HasStarted && e.SqlState is "22021" or "22P05")
        {
            // Text PostgreSQL cannot keep (a NUL character) that came by a path other than a JSON body.
            await WireResult.WriteErrorAsync(ctx, ApiException.InvalidParams("body", "The request holds text the store cannot keep (a NUL character)."));
        }
        catch (Exception e) when (!ctx.Response.HasStarted && Storage.StoreOutage.Classify(e) is { } outage)
        {
            // Counted, not logged: the outage's start and end are one line each.
            db.Health.Failed(outage, e);
            await WireResult.WriteErrorAsync(ctx, Unavailable(outage));
        }
        catch (Exception e) when (!ctx.Response.HasStarted && e is not OperationCanceledException)
        {
            log.LogError(e, "Unhandled error on {Path}", ctx.Request.Path.Value);
            await WireResult.WriteErrorAsync(ctx, new ApiException(500, "InternalServerError", ErrorCodes.InternalServerError, "The server could not complete the request."));
        }
    }
}
