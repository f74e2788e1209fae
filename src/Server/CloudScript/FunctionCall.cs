using VornBlast.Server.Wire;

namespace VornBlast.Server.CloudScript;

/// <summary>One execution of a cloud function: the player from the session ticket, the
/// arguments (named "FunctionParameter.x" in errors), the request id the client sent (see
/// <see cref="RequestIds"/>) and the log lines it produced.</summary>
public sealed class FunctionCall(string playerId, RequestBody args, DateTimeOffset now, string? requestId = null, string? fingerprint = null)
{
    public string PlayerId { get; } = playerId;
    public RequestBody Args { get; } = args;
    public DateTimeOffset Now { get; } = now;
    public string? RequestId { get; } = requestId;
    /// <summary>What a repeat of <see cref="RequestId"/> must match (function and arguments).</summary>
    public string Fingerprint { get; } = fingerprint ?? "";
    public List<LogStatementWire> Logs { get; } = [];

    public void Log(string message) => Logs.Add(new LogStatementWire("Info", message, null));
}
