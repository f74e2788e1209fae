using VornBlast.Server.Wire;

namespace VornBlast.Server.CloudScript;

/// <summary>One execution of a cloud function: the player from the session ticket, the
/// arguments (named "FunctionParameter.x" in errors) and the log lines it produced.</summary>
public sealed class FunctionCall(string playerId, RequestBody args, DateTimeOffset now)
{
    public string PlayerId { get; } = playerId;
    public RequestBody Args { get; } = args;
    public DateTimeOffset Now { get; } = now;
    public List<LogStatementWire> Logs { get; } = [];

    public void Log(string message) => Logs.Add(new LogStatementWire("Info", message, null));
}
