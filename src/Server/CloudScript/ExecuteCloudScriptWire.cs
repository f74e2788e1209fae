namespace VornBlast.Server.CloudScript;

/// <summary>The answer of ExecuteCloudScript, keys in the hosted backend's order.</summary>
public sealed record ExecuteCloudScriptWire(
    string FunctionName, int Revision, object? FunctionResult, List<LogStatementWire> Logs,
    double ExecutionTimeSeconds, double ProcessorTimeSeconds, long MemoryConsumedBytes,
    int APIRequestsIssued, int HttpRequestsIssued, ScriptErrorWire? Error);

/// <summary>What failed inside a function. Never carries a stack trace of ours.</summary>
public sealed record ScriptErrorWire(string Error, string Message);
