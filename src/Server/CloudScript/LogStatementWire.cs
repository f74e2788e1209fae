/*
 * One log line of a function call, returned in Logs.
 */
namespace VornBlast.Server.CloudScript;

public sealed record LogStatementWire(string Level, string Message, object? Data);
