namespace VornBlast.Server.Storage;

/// <summary>A rule refused the change. Thrown inside a write transaction it rolls back
/// everything written so far; the caller turns <see cref="Message"/> into the answer.</summary>
public sealed class DomainRefusal(string message, string? kind = null) : Exception(message)
{
    /// <summary>Optional tag for callers that answer differently per refusal (e.g. "hasDayPassed").</summary>
    public string? Kind { get; } = kind;
}
