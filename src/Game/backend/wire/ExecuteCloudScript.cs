using System.Text.Json;

namespace VornBlast.Game.Backend.Wire;

public sealed class ExecuteCloudScriptRequest
{
    public string? FunctionName { get; set; }
    /// <summary>The argument object, serialised by its own type; null sends no key.</summary>
    public object? FunctionParameter { get; set; }
    /// <summary>Null sends no key (the service's default, no event).</summary>
    public bool? GeneratePlayStreamEvent { get; set; }
}

public sealed class ExecuteCloudScriptResult
{
    public string? FunctionName { get; set; }
    public int Revision { get; set; }
    /// <summary>Whatever the function returned; null when it returned nothing.</summary>
    public JsonElement? FunctionResult { get; set; }
    public List<LogStatement>? Logs { get; set; }
    public double ExecutionTimeSeconds { get; set; }
    /// <summary>Set when the function failed; the client then reports an error instead.</summary>
    public ScriptExecutionError? Error { get; set; }

    /// <summary>The function result as JSON text ("null" when there is none).</summary>
    public string FunctionResultText() => FunctionResult is { } r ? r.GetRawText() : "null";
}

public sealed class LogStatement
{
    public string? Level { get; set; }
    public string? Message { get; set; }
    public JsonElement? Data { get; set; }
}

public sealed class ScriptExecutionError
{
    public string? Error { get; set; }
    public string? Message { get; set; }
    public string? StackTrace { get; set; }
}
