using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

/// <summary>
/// Records every request, then answers it through <paramref name="answer"/>: a real
/// transport to the service on loopback, or a scripted responder. Answers always
/// complete on a pool thread, as a network answer would.
/// </summary>
public sealed class RecordingTransport(Func<RecordedRequest, Task<HttpAnswer>> answer) : IHttpTransport
{
    readonly List<RecordedRequest> requests = [];

    public static RecordingTransport Over(IHttpTransport inner) =>
        new(r => r.Method switch
        {
            "POST" => inner.PostJsonAsync(r.Url, r.Body, r.Headers),
            "PUT" => inner.PutJsonAsync(r.Url, r.Body, r.Headers),
            _ => inner.GetAsync(r.Url, r.Headers),
        });

    public static RecordingTransport Scripted(Func<RecordedRequest, HttpAnswer> respond) =>
        new(r => Task.Run(() => respond(r)));

    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>The function names of the cloud calls sent so far, in order.</summary>
    public string[] Functions() => Requests.Where(r => r.Operation == "ExecuteCloudScript").Select(r => r.FunctionName()!).ToArray();

    public Task<HttpAnswer> PostJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
        => Record(new RecordedRequest("POST", url, json, new Dictionary<string, string>(headers)));

    public Task<HttpAnswer> GetAsync(Uri url, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
        => Record(new RecordedRequest("GET", url, "", new Dictionary<string, string>(headers)));

    public Task<HttpAnswer> PutJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default)
        => Record(new RecordedRequest("PUT", url, json, new Dictionary<string, string>(headers)));

    int inFlight;

    /// <summary>Requests sent whose answer has not come back yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    async Task<HttpAnswer> Record(RecordedRequest request)
    {
        lock (requests) requests.Add(request);
        Interlocked.Increment(ref inFlight);
        try { return await answer(request).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref inFlight); }
    }
}
