/*
 * Sends JSON requests through an HttpClient and turns each response into an HttpAnswer. The three
 * public methods differ only in verb and body, and all pass through SendAsync, which builds the
 * request, reads the whole body and merges the headers. The client is shared by all calls until
 * Dispose.
 */
using System.Net.Http.Headers;
using System.Text;

namespace VornBlast.Game.Platform;

/// <summary>
/// <see cref="IHttpTransport"/> over <see cref="HttpClient"/>. HttpClient is plain .NET,
/// so the real transport lives with the game and the desktop only constructs it.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    readonly HttpClient http;
    readonly bool ownsClient;

    /// <summary>Uses <paramref name="client"/> when given (its owner disposes it), else an own client.</summary>
    public HttpClientTransport(HttpClient? client = null, TimeSpan? timeout = null)
    {
        ownsClient = client == null;
        http = client ?? new HttpClient();
        // A client passed in keeps its own timeout; the timeout argument counts only for an own
        // client.
        if (ownsClient) http.Timeout = timeout ?? DefaultTimeout;
    }

    public Task<HttpAnswer> PostJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
        => SendAsync(HttpMethod.Post, url, json, headers, ct);

    public Task<HttpAnswer> GetAsync(Uri url, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
        => SendAsync(HttpMethod.Get, url, null, headers, ct);

    public Task<HttpAnswer> PutJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
        => SendAsync(HttpMethod.Put, url, json, headers, ct);

    async Task<HttpAnswer> SendAsync(HttpMethod method, Uri url, string? json, IReadOnlyDictionary<string, string> headers, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, url);
        if (json != null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);

        // A 404 or 500 does not throw here and returns as an answer; a failed connection, timeout
        // or cancellation faults the task.
        using var response = await http.SendAsync(request, ct).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        var answerHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Collect(response.Headers, answerHeaders);
        // .NET keeps headers such as Content-Type on the content, apart from the response's own,
        // so both sets are gathered.
        Collect(response.Content.Headers, answerHeaders);
        return new HttpAnswer((int)response.StatusCode, body, answerHeaders);
    }

    static void Collect(HttpHeaders from, Dictionary<string, string> into)
    {
        // Repeated values become one string: "a" and "b" give "a, b".
        foreach (var header in from)
            into[header.Key] = string.Join(", ", header.Value);
    }

    public void Dispose()
    {
        if (ownsClient) http.Dispose();
    }
}
