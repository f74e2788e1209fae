/*
 * Plays the requests of one simulated player and records how long each took. RunAsync logs in for
 * a session ticket, links an account through an OAuth code exchange, then repeats a fixed round of
 * six cloud functions. Cloud wraps a function call for Send, which posts JSON and insists on a 200
 * answer, and Timed does the waiting and timing for Send and for the authorize form. The log and
 * the semaphore come from the caller, so one instance can run many players at once.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace VornBlast.ServerLoad;

/// <summary>What one simulated player does: log in, link ZEBEDEE, then rounds of crediting,
/// reading balances and withdrawing — the game's own requests, in its own shapes.</summary>
public sealed class PlayerScript(HttpClient http, string titleId, LatencyLog log, SemaphoreSlim slots)
{
    /// <summary>
    /// The index keeps players apart (load-0, load-1), as each needs its own account. A player
    /// awaits each call before the next, so concurrency comes only from running several players.
    /// </summary>
    public async Task RunAsync(int index, int rounds)
    {
        var login = await Send("LoginWithCustomID", "/Client/LoginWithCustomID",
            new { TitleId = titleId, CustomId = $"load-{index}", CreateAccount = true, InfoRequestParameters = new { GetUserVirtualCurrency = true } }, null);
        var ticket = login.GetProperty("data").GetProperty("SessionTicket").GetString()!;
        await LinkZebedeeAsync(index, ticket);
        for (var r = 0; r < rounds; r++)
        {
            await Cloud(ticket, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" });
            await Cloud(ticket, "GetBalance", new { symbol = "BTC" });
            await Cloud(ticket, "GetBalance", new { symbol = "ZVO" });
            await Cloud(ticket, "addPoint", new { amount = 10 });
            await Cloud(ticket, "getPoints", null);
            await Cloud(ticket, "withdraw", new { amount = 5 });
        }
    }

    private async Task LinkZebedeeAsync(int index, string ticket)
    {
        // PKCE verifier in base64url: 32 random bytes give 44 base64 characters, 43 once the
        // padding is trimmed.
        var verifier = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        // S256 hashes the ASCII text of the verifier, not the 32 bytes behind it; hashing the
        // bytes would make the later exchange fail.
        var challenge = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        const string redirect = "http://127.0.0.1:50000/zbd/callback";
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "vornblast-desktop", ["redirect_uri"] = redirect, ["scope"] = "user", ["response_type"] = "code",
            ["code_challenge"] = challenge, ["code_challenge_method"] = "S256", ["state"] = "s", ["gamertag"] = $"load_{index}", ["email"] = $"load{index}@example.com",
        });
        var res = await Timed("zbd authorize", () => http.PostAsync("zbd/v0/oauth2/authorize", form));
        if (res.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException("authorize: " + res.StatusCode);
        var code = System.Web.HttpUtility.ParseQueryString(res.Headers.Location!.Query)["code"]!;
        // The exchange repeats the redirect address of the authorize step and reveals the verifier
        // whose hash was sent there.
        await Cloud(ticket, "getUserData", new { client_id = "vornblast-desktop", code_verifier = verifier, grant_type = "authorization_code", redirect_uri = redirect, code });
    }

    /// <summary>
    /// Null args leave FunctionParameter out of the body altogether instead of sending it as null.
    /// </summary>
    private Task<JsonElement> Cloud(string ticket, string fn, object? args) =>
        Send("fn " + fn, "/Client/ExecuteCloudScript", args is null ? new { FunctionName = fn } : new { FunctionName = fn, FunctionParameter = args }, ticket);

    private async Task<JsonElement> Send(string kind, string path, object body, string? ticket)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json") };
        if (ticket is not null) req.Headers.Add("X-Authorization", ticket);
        var res = await Timed(kind, () => http.SendAsync(req));
        var text = await res.Content.ReadAsStringAsync();
        if (res.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{kind}: {(int)res.StatusCode} {text}");
        // Clone gives an element that no longer depends on its JsonDocument.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    private async Task<HttpResponseMessage> Timed(string kind, Func<Task<HttpResponseMessage>> send)
    {
        await slots.WaitAsync();
        try
        {
            var t = Stopwatch.GetTimestamp();
            var res = await send();
            // Buffering the body here puts its transfer inside the measured time and the held
            // slot; callers then read it from memory after the slot is released.
            await res.Content.LoadIntoBufferAsync();
            log.Add(kind, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            return res;
        }
        finally
        {
            slots.Release();
        }
    }
}
