/*
 * Builds the JSON bytes of success and error answers and writes them to the response with their
 * status. Ok wraps the data for an endpoint to return, while WriteErrorAsync writes an
 * ApiException straight to the context; both serialize with WireJson.Options.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VornBlast.Server.Wire;

/// <summary>Writes answers in the backend's wrapper: {code, status, data} on success,
/// {code, status, error, errorCode, errorMessage, errorDetails} on failure.</summary>
public static class WireResult
{
    /// <summary>
    /// Serializes right away, not when the result executes, so a failure here surfaces before the
    /// response has started and can still become an error answer.
    /// </summary>
    public static IResult Ok(object data) => new Written(200, Serialize(new OkWrapper(200, "OK", data)));

    /// <summary>
    /// Must run before the response starts, since status and headers are fixed once body bytes go
    /// out.
    /// </summary>
    public static async Task WriteErrorAsync(HttpContext ctx, ApiException e)
    {
        ctx.Response.StatusCode = e.HttpStatus;
        ctx.Response.ContentType = "application/json";
        if (e.RetryAfterSeconds is int s) ctx.Response.Headers.RetryAfter = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await ctx.Response.Body.WriteAsync(ErrorBytes(e));
    }

    public static byte[] ErrorBytes(ApiException e)
    {
        var o = new JsonObject
        {
            ["code"] = e.HttpStatus,
            ["status"] = StatusText(e.HttpStatus),
            ["error"] = e.Error,
            ["errorCode"] = e.ErrorCode,
            ["errorMessage"] = e.Message,
        };
        // A JsonNode can have only one parent, so the exception's details are copied instead of
        // attached.
        if (e.Details is not null) o["errorDetails"] = e.Details.DeepClone();
        if (e.RetryAfterSeconds is int s) o["retryAfterSeconds"] = s;
        return JsonSerializer.SerializeToUtf8Bytes(o, WireJson.Options);
    }

    /// <summary>
    /// Gives the enum name without spaces, such as "NotFound" for 404, and the bare digits for a
    /// number the enum lacks.
    /// </summary>
    public static string StatusText(int status) => status switch
    {
        200 => "OK",
        _ => Enum.IsDefined(typeof(HttpStatusCode), status) ? ((HttpStatusCode)status).ToString() : status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static byte[] Serialize(OkWrapper w) => JsonSerializer.SerializeToUtf8Bytes(w, WireJson.Options);

    /// <summary>
    /// The parameter names are the JSON keys, so renaming one changes the answer.
    /// </summary>
    internal sealed record OkWrapper(int code, string status, object data);

    private sealed class Written(int status, byte[] body) : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            return ctx.Response.Body.WriteAsync(body).AsTask();
        }
    }
}
