using System.Diagnostics;
using System.Text;
using VornBlast.Server.Sessions;
using VornBlast.Server.Wire;

namespace VornBlast.Server.CloudScript;

/// <summary>ExecuteCloudScript: runs a server-side function as the session's player.</summary>
public static class CloudScriptApi
{
    public static RouteGroupBuilder MapCloudScript(this RouteGroupBuilder client)
    {
        client.MapPost("/ExecuteCloudScript", ExecuteCloudScript);
        return client;
    }

    /// <summary>A call that carries a run's replay (the level-end credit, a tournament score) may
    /// be as large as a replay can be: the replay is held to the replay's bound (the function
    /// registers it, see <see cref="FunctionTable.ReplayLimit"/>), the rest of the parameter to
    /// the usual one, so a long honest run is never refused for its size.</summary>
    private static void CheckParameterSize(System.Text.Json.JsonElement parameter, int limit, int? replayLimit)
    {
        var size = Encoding.UTF8.GetByteCount(parameter.GetRawText());
        if (replayLimit is int most
            && parameter.ValueKind == System.Text.Json.JsonValueKind.Object
            && parameter.TryGetProperty("replay", out var replay) && replay.ValueKind == System.Text.Json.JsonValueKind.String)
        {
            var replayBytes = Encoding.UTF8.GetByteCount(replay.GetRawText());
            if (replayBytes > most)
                throw ApiException.InvalidParams("FunctionParameter", $"FunctionParameter exceeds {most} bytes.");
            size -= replayBytes;
        }
        if (size > limit)
            throw ApiException.InvalidParams("FunctionParameter", $"FunctionParameter exceeds {limit} bytes.");
    }

    private static async Task<IResult> ExecuteCloudScript(HttpContext ctx, FunctionTable table, TimeProvider clock,
        WireOptions wire, CloudScriptOptions options, ILoggerFactory logs, Storage.Database db, Limits.RequestLimits limits)
    {
        var requestId = RequestIds.Read(ctx.Request);
        var body = await RequestBody.ReadAsync(ctx.Request, wire.MaxBodyBytes);
        var name = body.RequiredString("FunctionName");
        body.OptionalBool("GeneratePlayStreamEvent");
        if (body.Root.TryGetProperty("FunctionParameter", out var raw) && raw.ValueKind != System.Text.Json.JsonValueKind.Null)
            CheckParameterSize(raw, options.MaxFunctionParameterBytes, table.ReplayLimit(name));
        var args = body.OptionalObject("FunctionParameter") ?? RequestBody.EmptyObject("FunctionParameter.");
        limits.TakeFunction(ctx, name);

        var started = Stopwatch.GetTimestamp();
        var call = new FunctionCall(ctx.PlayerId(), args, clock.GetUtcNow(), requestId,
            requestId is null ? null : RequestIds.Fingerprint(name, args));
        object? result = null;
        ScriptErrorWire? error = null;
        var fn = table.Find(name);
        if (fn is null)
        {
            error = new ScriptErrorWire("CloudScriptNotFound", $"No function named {name} was found to execute");
        }
        else
        {
            try
            {
                // A repeat is answered before the function looks at anything that may have
                // changed since (a token, a run, a balance); its write checks once more.
                result = requestId is null ? null : db.Read(c => RequestIds.Recorded(c, null, call));
                result ??= await fn(call);
            }
            catch (ApiException)
            {
                throw; // argument errors are the request's, answered as InvalidParams
            }
            catch (Storage.OutcomeUnknownException e)
            {
                logs.CreateLogger("CloudScript").LogWarning("Cloud function {Name}: outcome unknown ({Cause})", name, Storage.StoreHealth.OneLine(e));
                throw ApiException.OutcomeUnknown();
            }
            // A store outage is the service's, not the function's: the middleware answers it 503.
            catch (Exception e) when (e is not OperationCanceledException && Storage.StoreOutage.Classify(e) is null)
            {
                logs.CreateLogger("CloudScript").LogError(e, "Cloud function {Name} failed", name);
                error = new ScriptErrorWire("JavascriptException", $"The function {name} failed on the server.");
            }
        }

        // The request counter's names: the function's, or "unknown" for a name not in the table.
        ctx.Items[Telemetry.RequestMetricsMiddleware.FunctionKey] = fn is null ? "unknown" : name;
        if (error is not null) ctx.Items[Telemetry.RequestMetricsMiddleware.OutcomeKey] = error.Error;
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return WireResult.Ok(new ExecuteCloudScriptWire(name, options.CloudScriptRevision, result, call.Logs,
            seconds, seconds, 0, 0, 0, error));
    }
}
