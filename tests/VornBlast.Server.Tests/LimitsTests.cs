/*
 * Pins down where the service stops accepting a request: body and parameter sizes, malformed
 * fields, session tickets, player ids and the request rate. Apart from the player id test, which
 * calls Secrets directly, each test starts its own Backend, logs in a player and sends requests
 * through it, so no sessions, balances or budgets carry over between tests. Expiry and rate
 * windows follow b.Clock, which the tests advance by hand, so the order of logins, Advance calls
 * and requests is part of what is tested. Where a refused call could have paid something, the
 * balance is read afterwards as well as the status.
 */
using System.Net;
using System.Text;
using VornBlast.Server.Sessions;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Oversized, malformed, unauthenticated and too frequent requests.</summary>
public sealed class LimitsTests
{
    [Fact]
    public async Task Bodies_above_256_KiB_are_refused_with_413_with_or_without_a_length()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("big");
        // The 262,144 letters alone fill 256 KiB, and the 18 characters of JSON around them push
        // the body over the bound.
        var big = "{\"DisplayName\":\"" + new string('a', 256 * 1024) + "\"}";

        var sized = await b.ClientAsync("UpdateUserTitleDisplayName", big, p);
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "/Client/UpdateUserTitleDisplayName")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        chunked.Headers.Add("X-Authorization", p.Ticket);
        // A MemoryStream knows its length, so without this flag HttpClient would send a
        // Content-Length and the second request would test the same path as the first. Chunked,
        // the size shows only as the body is read.
        chunked.Headers.TransferEncodingChunked = true;
        var streamed = await b.Http.SendAsync(chunked);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, sized.Status);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, streamed.StatusCode);
        WireSchema.AssertValidAnswer("UpdateUserTitleDisplayName", 413, sized.AnswerJson);
    }

    [Fact]
    public async Task A_function_parameter_above_30000_bytes_is_refused_and_has_no_effect()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("padded");
        // The padding alone is 30,000 bytes, so the other fields take the serialized parameter
        // over the bound. Those fields form an ordinary credit of 1 ZVO, which gives the zero
        // balance checked at the end its meaning: a refusal that came after the credit would leave
        // 1.
        var args = new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO", pad = new string('x', 30_000) };

        var x = await b.RunAsync(p, "UpdateBalance", args);

        Assert.Equal(HttpStatusCode.BadRequest, x.Status);
        Assert.Equal(("InvalidParams", 1000), (x.Error, x.ErrorCode));
        Assert.True(x.Root.GetProperty("errorDetails").TryGetProperty("FunctionParameter", out _));
        Assert.Equal(0, await b.BalanceAsync(p, "ZVO"));
    }

    /// <summary>
    /// 120,000 characters is four times the ordinary parameter bound, so the first two rows pass
    /// only if the function gets the larger one. The third row exceeds that larger bound by 16 with
    /// the replay alone, before the other fields are counted. The last shows that a field named
    /// replay does not raise the bound for just any function.
    /// </summary>
    public static TheoryData<string, int, bool> ReplaySizes => new()
    {
        // function, replay characters, refused for its size
        { "UpdateBalance", 120_000, false },
        { "submitTournamentScore", 120_000, false },
        { "UpdateBalance", Replays.ReplayVerifier.MaxParameterBytes + 16, true },
        { "addZuvo", 40_000, true }, // only calls that carry a run's replay get the replay's room
    };

    [Theory]
    [MemberData(nameof(ReplaySizes))]
    public async Task A_long_run_s_replay_is_held_to_the_replay_s_bound_not_the_parameter_s(string function, int replayChars, bool refusedForSize)
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("long-run");
        var x = await b.RunAsync(p, function, new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO", replay = new string('A', replayChars) });

        // A run of the letter A may be refused for other reasons, so the status alone decides
        // nothing. Only a 400 whose text names the exceeded parameter counts as a refusal for
        // size.
        var sizeRefusal = x.Status == HttpStatusCode.BadRequest && x.AnswerJson.Contains("FunctionParameter exceeds", StringComparison.Ordinal);
        Assert.True(sizeRefusal == refusedForSize, $"{function} with a replay of {replayChars} characters: {x.Status} {x.AnswerJson}");
        // This holds for the rows that pass the size check too: a replay of acceptable length does
        // not earn the credit by itself.
        Assert.Equal(0, await b.BalanceAsync(p, "ZVO"));
    }

    /// <summary>
    /// The rows go from a body that can't be parsed, through a body of the wrong shape, to single
    /// fields that are missing, of the wrong type or out of range. 3000000000 is a valid JSON
    /// number but lies above the 32-bit maximum of 2,147,483,647, so it must be reported like the
    /// text "ten" and not wrap round or fail inside the function.
    /// </summary>
    public static TheoryData<string, string, string> BadRequests => new()
    {
        // operation, body, field named in the answer
        { "UpdateUserTitleDisplayName", "{\"DisplayName\":", "body" },
        { "UpdateUserTitleDisplayName", "[1,2]", "body" },
        { "UpdateUserTitleDisplayName", "{\"DisplayName\":42}", "DisplayName" },
        { "UpdateUserTitleDisplayName", "{}", "DisplayName" },
        { "GetLeaderboard", "{\"StatisticName\":\"PlayerScore\",\"MaxResultsCount\":\"ten\"}", "MaxResultsCount" },
        { "GetLeaderboard", "{\"StatisticName\":\"PlayerScore\",\"MaxResultsCount\":101}", "MaxResultsCount" },
        { "GetLeaderboard", "{\"StatisticName\":\"NoSuchBoard\"}", "StatisticName" },
        { "UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"PlayerScore\",\"Value\":\"high\"}]}", "Statistics[0].Value" },
        { "UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"PlayerScoreDaily\",\"Value\":5}]}", "Statistics[0].StatisticName" },
        { "ExecuteCloudScript", "{\"FunctionName\":\"addPoint\",\"FunctionParameter\":{\"amount\":\"ten\"}}", "FunctionParameter.amount" },
        { "ExecuteCloudScript", "{\"FunctionName\":\"addPoint\",\"FunctionParameter\":{\"amount\":3000000000}}", "FunctionParameter.amount" },
        { "ExecuteCloudScript", "{\"FunctionName\":\"GetBalance\",\"FunctionParameter\":{\"symbol\":\"EUR\"}}", "FunctionParameter.symbol" },
        { "ExecuteCloudScript", "{\"FunctionName\":\"addPoint\",\"FunctionParameter\":[1]}", "FunctionParameter" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Malformed_requests_are_InvalidParams_naming_the_field(string operation, string body, string field)
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("sloppy");

        var x = await b.ClientAsync(operation, body, p);

        Assert.Equal(HttpStatusCode.BadRequest, x.Status);
        Assert.Equal(("InvalidParams", 1000), (x.Error, x.ErrorCode));
        // TryGetProperty compares whole names and does not follow paths, so "Statistics[0].Value"
        // has to be one literal key of errorDetails, index and dot included. The answer is passed
        // as the failure message to show which key came instead.
        Assert.True(x.Root.GetProperty("errorDetails").TryGetProperty(field, out _), x.AnswerJson);
        WireSchema.AssertValidAnswer(operation, 400, x.AnswerJson);
    }

    [Fact]
    public async Task Missing_unknown_and_expired_tickets_are_NotAuthenticated()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("sleepy");

        var none = await b.ClientAsync("GetAccountInfo", new { });
        // Swapping the first character for x, or for y if it already was x, guarantees a different
        // ticket that keeps its length and alphabet. It is therefore refused because no session
        // matches it, not because it is malformed.
        var unknown = await b.ClientAsync("GetAccountInfo", new { }, p with { Ticket = (p.Ticket[0] == 'x' ? "y" : "x") + p.Ticket[1..] });
        // The two advances meet the 24 hour limit from both sides: at 23:59:59 the ticket works,
        // at exactly 24:00:00 it does not. The successful request one second before the end also
        // shows that use does not extend a session.
        b.Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        var stillValid = await b.ClientAsync("GetAccountInfo", new { }, p);
        b.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await b.ClientAsync("ExecuteCloudScript", new { FunctionName = "getPoints" }, p);

        foreach (var x in new[] { none, unknown, expired })
        {
            Assert.Equal(HttpStatusCode.Unauthorized, x.Status);
            Assert.Equal("NotAuthenticated", x.Error);
        }
        Assert.Equal(HttpStatusCode.OK, stillValid.Status);
    }

    [Fact]
    public async Task Tickets_are_256_random_bits_and_only_their_hash_is_stored()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("careful");

        // 8 bytes of issue time, 32 random bytes: 54 base64url characters.
        Assert.Matches("^[A-Za-z0-9_-]{54}$", p.Ticket);
        // Eleven characters carry 66 bits, enough to cover the 64 bits of issue time, so
        // everything from index 11 on is random. Comparing only that part keeps a difference in
        // time from hiding repeated random bits.
        Assert.NotEqual(p.Ticket[11..], (await b.LoginAsync("careful")).Ticket[11..]);
        await b.RestartAsync(); // checkpoint the WAL into the file
        Assert.Equal(-1, (await b.StoredTextAsync()).IndexOf(p.Ticket, StringComparison.Ordinal));
        // The ticket still resolves after the restart, so its session did reach the store. Without
        // this check, the missing text above could just mean that nothing had been saved.
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, p)).Status);
    }

    [Fact]
    public async Task Later_tickets_sort_later_in_storage_and_tickets_of_the_bare_hash_form_still_resolve()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("old-timer");
        var old = Secrets.NewToken(); // the form issued before: random bits alone
        var now = b.Clock.GetUtcNow();
        // The row is inserted directly because a login now issues only the newer form. Its key is
        // the hash alone, with no issue time in front.
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO sessions(ticket_hash, player_id, created, expires) VALUES($h, $p, $now, $exp)",
            ("$h", Secrets.Hash(old)), ("$p", p.PlayFabId), ("$now", Stamp.Db(now)), ("$exp", Stamp.Db(now.AddHours(1)))));
        // One millisecond is the smallest step the order has to show: the later login's key must
        // already sort after the first.
        b.Clock.Advance(TimeSpan.FromMilliseconds(1));
        var later = await b.LoginAsync("old-timer");

        var keys = await b.Db.WriteAsync((c, tx) => c.Query(tx, "SELECT ticket_hash FROM sessions WHERE player_id=$p ORDER BY ticket_hash",
            r => (byte[])r.GetValue(0), ("$p", p.PlayFabId)));
        var key = (string t) => SessionStore.StoredKey(t, Secrets.Hash(t));
        // Keys of the current form are 40 bytes long, which leaves out the bare hash inserted
        // above. Its place among the others depends on its random bits, so it can't be part of an
        // expected order.
        Assert.Equal(new[] { key(p.Ticket), key(later.Ticket) }, keys.Where(k => k.Length == 40).ToArray());
        foreach (var ticket in new[] { old, p.Ticket, later.Ticket })
            Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, p with { Ticket = ticket })).Status);
        // Eleven characters from one ticket and 43 from the other make 54, so the forgery has the
        // right length and alphabet. Both halves belong to live sessions, yet together they match
        // no stored key.
        var forged = p.Ticket[..11] + old[..43]; // a current-form ticket made of another's parts
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.ClientAsync("GetAccountInfo", new { }, p with { Ticket = forged })).Status);
    }

    [Fact]
    public async Task Malformed_tickets_are_NotAuthenticated_whatever_their_form()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("prodded");
        var t = p.Ticket;
        b.Clock.Advance(TimeSpan.FromSeconds(1));
        var other = (await b.LoginAsync("prodded")).Ticket; // another issue time, so a splice is neither
        // The last character of a 54-character ticket carries 2 bits; one with the unused 4 bits
        // set decodes under a lenient decoder and throws under a strict one.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // The last character's index is a multiple of 16, since only its top 2 bits carry data.
        // Setting two of the low bits turns A (0) into F (5), or Q (16) into V (21), and leaves
        // the decoded bytes unchanged.
        var loose = t[..53] + alphabet[alphabet.IndexOf(t[53]) | 0b0101];
        // The names only label failures. The lengths are chosen so that many cases get past a
        // plain length check: the splices and the replaced characters keep 54, and the "old
        // length" ones have 43. The standard alphabet case ends in a slash because a random ticket
        // may contain neither character that Replace looks for.
        var cases = new (string Name, string Ticket)[]
        {
            ("one short", t[..53]),
            ("one long", t + "A"),
            ("old length, not a ticket", t[..43]),
            ("unused bits set", loose),
            ("spliced from two tickets", t[..11] + other[11..]),
            ("spliced with unused bits set", t[..11] + Secrets.NewToken()[..42] + "B"),
            ("standard alphabet", t.Replace('-', '+').Replace('_', '/')[..53] + "/"),
            ("character outside the alphabet", t[..20] + "*" + t[21..]),
            ("padding inside", t[..20] + "=" + t[21..]),
            ("padded to 56", t + "=="),
            ("padding in place of the last two", t[..52] + "=="),
            ("blank inside", t[..20] + " " + t[21..]),
            ("non-ASCII letter", t[..20] + "é" + t[21..]),
            ("non-ASCII, old length", "é" + t[..42]),
            ("257 characters", t + t + t + t + new string('A', 257 - 4 * t.Length)),
            ("8,000 characters", new string('A', 8000)),
            ("only padding", new string('=', 54)),
        };
        // Headers as the client wrote them, non-ASCII included (UTF-8 on the wire).
        using var raw = new HttpClient(new SocketsHttpHandler { RequestHeaderEncodingSelector = (_, _) => Encoding.UTF8 }) { BaseAddress = b.BaseUrl };

        foreach (var (name, ticket) in cases)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "/Client/GetAccountInfo") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            // The validating Add could reject some of these values on the client. The result is
            // asserted so that a header which was not added can't pass as a missing ticket, which
            // is answered with 401 as well.
            Assert.True(req.Headers.TryAddWithoutValidation("X-Authorization", ticket), name);
            using var res = await raw.SendAsync(req);
            var answer = await res.Content.ReadAsStringAsync();
            Assert.True(res.StatusCode == HttpStatusCode.Unauthorized, $"{name}: {(int)res.StatusCode} {answer}");
            Assert.Contains("\"NotAuthenticated\"", answer);
        }
        // Both real tickets must still work after all the refusals, so a malformed ticket that
        // shares their prefix neither ends nor alters their sessions.
        foreach (var ticket in new[] { t, other })
            Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, p with { Ticket = ticket })).Status);
    }

    [Fact]
    public void Player_ids_are_16_hex_digits_that_only_grow_even_when_the_clock_goes_back()
    {
        var t = DateTimeOffset.Parse("2026-06-01T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture);
        // Same millisecond many times, then an earlier one: each id still sorts after the last.
        var instants = Enumerable.Repeat(t, 50).Append(t.AddMilliseconds(1)).Append(t.AddHours(-1)).Append(t.AddMilliseconds(1));
        var last = Secrets.NewPlayerId(t.AddMilliseconds(-1));
        foreach (var now in instants)
        {
            var id = Secrets.NewPlayerId(now);
            Assert.Matches("^[0-9A-F]{16}$", id);
            // With a fixed width and upper-case digits, ordinal text order equals numeric order.
            // The comparison is strict, so a repeated id fails too.
            Assert.True(string.CompareOrdinal(id, last) > 0, $"{id} after {last}");
            last = id;
        }
    }

    [Fact]
    public async Task Each_player_has_a_request_budget_answered_with_429_and_Retry_After()
    {
        await using var b = await Backend.StartAsync(new() { ["Backend:RateLimitRequests"] = "5", ["Backend:RateLimitWindowSeconds"] = "60" });
        var busy = await b.LoginAsync("busy");
        var calm = await b.LoginAsync("calm");
        // All five requests pass after the login, so the login itself does not use up the player's
        // budget of five.
        for (var i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, busy)).Status);
        b.Clock.Advance(TimeSpan.FromSeconds(20));

        var refused = await b.ClientAsync("GetAccountInfo", new { }, busy);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal(("APIClientRequestRateLimitExceeded", 1199), (refused.Error, refused.ErrorCode));
        // The window of 60 s opened with the first request and 20 s have gone, which leaves 40.
        // The header and the body must agree on that.
        Assert.Equal(TimeSpan.FromSeconds(40), refused.Response.Headers.RetryAfter!.Delta);
        Assert.Equal(40, refused.Root.GetProperty("retryAfterSeconds").GetInt32());
        WireSchema.AssertValidAnswer("GetAccountInfo", 429, refused.AnswerJson);
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, calm)).Status);
        // 20 s and 40 s bring the clock to exactly the end of the window, where requests are
        // accepted again. The refused request in between did not prolong the wait.
        b.Clock.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", new { }, busy)).Status);
    }
}
