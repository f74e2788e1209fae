using System.Text.Json;

namespace VornBlast.Game.Backend;

// The player's record in the realtime database, written with the session of the login.
public sealed partial class PlayFabClient
{
    /// <summary>
    /// PUTs <paramref name="record"/> (written with <paramref name="json"/>, the writer's own
    /// shapes) as the logged-in player's own record, {root}users/{PlayFabId}.json, with the
    /// session ticket; answers on the main thread whether it was stored. Not logged in: answers
    /// false at once.
    /// </summary>
    public void PutPlayerRecord(Uri root, object record, JsonSerializerOptions json, Action<bool>? onDone)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(json);
        if (sessionTicket is not { } ticket || PlayFabId is not { } id)
        {
            mainThread.Post(() => onDone?.Invoke(false));
            return;
        }
        var url = new Uri(root, "users/" + Uri.EscapeDataString(id) + ".json");
        var body = JsonSerializer.Serialize(record, record.GetType(), json);
        var headers = new Dictionary<string, string> { ["X-Authorization"] = ticket };
        _ = PutAsync(url, body, headers, onDone);
    }

    async Task PutAsync(Uri url, string body, Dictionary<string, string> headers, Action<bool>? onDone)
    {
        // Open until its answer is delivered, like every other call: a settled client has none in flight.
        Interlocked.Increment(ref openCalls);
        bool stored;
        try { stored = (await transport.PutJsonAsync(url, body, headers).ConfigureAwait(false)).StatusCode is >= 200 and < 300; }
        catch (Exception) { stored = false; }
        mainThread.Post(() =>
        {
            try { onDone?.Invoke(stored); }
            finally { Interlocked.Decrement(ref openCalls); }
        });
    }
}
