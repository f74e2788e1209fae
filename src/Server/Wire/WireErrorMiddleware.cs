namespace VornBlast.Server.Wire;

/// <summary>Turns named errors into wire answers and anything unexpected into a plain 500,
/// never with our stack trace. Bodies over the limit are refused before they are read.</summary>
public sealed class WireErrorMiddleware(RequestDelegate next, ILogger<WireErrorMiddleware> log, int maxBodyBytes)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            if (ctx.Request.ContentLength is long n && n > maxBodyBytes) throw ApiException.TooLarge(maxBodyBytes);
            await next(ctx);
        }
        catch (ApiException e) when (!ctx.Response.HasStarted)
        {
            await WireResult.WriteErrorAsync(ctx, e);
        }
        catch (BadHttpRequestException e) when (!ctx.Response.HasStarted && e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await WireResult.WriteErrorAsync(ctx, ApiException.TooLarge(maxBodyBytes));
        }
        catch (Exception e) when (!ctx.Response.HasStarted && e is not OperationCanceledException)
        {
            log.LogError(e, "Unhandled error on {Path}", ctx.Request.Path.Value);
            await WireResult.WriteErrorAsync(ctx, new ApiException(500, "InternalServerError", ErrorCodes.InternalServerError, "The server could not complete the request."));
        }
    }
}
