namespace VornBlast.Game.Platform;

/// <summary>
/// The game's only way onto the network: JSON over HTTP to the backend and the outside
/// services. Answers of any status come back as an <see cref="HttpAnswer"/>; a request
/// that got no answer at all (no connection, timeout) faults the task instead.
/// Callers must not assume which thread completes the task.
/// </summary>
public interface IHttpTransport
{
    Task<HttpAnswer> PostJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default);

    Task<HttpAnswer> GetAsync(Uri url, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default);

    Task<HttpAnswer> PutJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default);
}
