using System.Text.Json;
using VornBlast.Server.Accounts;
using VornBlast.Server.Sessions;
using VornBlast.Server.Wire;

namespace VornBlast.Server.RealtimeDb;

/// <summary>
/// A stand-in for the realtime database's REST interface: PUT {root}/{path}.json stores the
/// JSON body and echoes it, GET answers it (or null). The game's database root is
/// {service}/rtdb/. Keys follow the database's rules: no ".", "$", "#", "[", "]" or controls.
/// Every request carries the player's session ticket in X-Authorization; a player writes only
/// their own record, users/{PlayFabId}, and a record holds only what <see cref="PlayerRecord"/> allows.
/// </summary>
public static class RealtimeDbApi
{
    public const string UsersRoot = "users/";

    public static void MapRealtimeDb(this WebApplication app)
    {
        var g = app.MapGroup("/rtdb").AddEndpointFilter<SessionFilter>();
        g.MapPut("/{**path}", Put);
        g.MapGet("/{**path}", Get);
    }

    private static async Task<IResult> Put(string path, HttpContext http, RealtimeStore store, WireOptions options)
    {
        var req = http.Request;
        if (Key(path) is not string key) return Invalid();
        if (key != UsersRoot + http.PlayerId())
            return Results.Json(new { error = "Permission denied: write your own record, " + UsersRoot + "{PlayFabId}." }, statusCode: 403);
        var bytes = await ReadAsync(req, options.MaxBodyBytes);
        string json;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (PlayerRecord.Problem(doc.RootElement) is string problem) return Results.Json(new { error = problem }, statusCode: 400);
            json = doc.RootElement.GetRawText();
        }
        catch (JsonException)
        {
            return Results.Json(new { error = "Invalid data; couldn't parse JSON object." }, statusCode: 400);
        }
        await store.PutAsync(key, json);
        return Results.Text(json, "application/json");
    }

    private static IResult Get(string path, RealtimeStore store) =>
        Key(path) is string key ? Results.Text(store.Get(key) ?? "null", "application/json") : Invalid();

    /// <summary>"users/tag.json" → "users/tag"; null for an address that is not a valid key path.</summary>
    internal static string? Key(string? path)
    {
        if (path is null || !path.EndsWith(".json", StringComparison.Ordinal)) return null;
        var key = path[..^".json".Length];
        if (key.Length is 0 or > 768) return null;
        var segments = key.Split('/');
        if (segments.Length > 32) return null;
        foreach (var s in segments)
            if (s.Length == 0 || s.Any(ch => ch is '.' or '$' or '#' or '[' or ']' || char.IsControl(ch))) return null;
        return key;
    }

    private static IResult Invalid() => Results.Json(new { error = "Invalid path." }, statusCode: 400);

    private static async Task<byte[]> ReadAsync(HttpRequest req, int max)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await req.Body.ReadAsync(buffer)) > 0)
        {
            if (ms.Length + n > max) throw ApiException.TooLarge(max);
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }
}
