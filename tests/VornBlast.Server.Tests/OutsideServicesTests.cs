/*
 * Checks the HTTP endpoints beside the game API: clock answers, configuration, the wallet login
 * and withdrawal pages, and the JSON record store under rtdb. Each test starts its own Backend, so
 * players, balances and records do not carry over between tests or theory rows. Requests go
 * through b.Http, or through b.CallAsync where a cloud function must accept the wallet's token.
 * The record store tests share RtdbAsync, which builds a request with or without a body and a
 * session. Time moves when a test advances b.Clock, which is how token expiry is reached without
 * waiting.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>World time, the maker's time endpoint, the wallet-service login and the
/// realtime-database stand-in.</summary>
public sealed class OutsideServicesTests
{
    [Fact]
    public async Task Time_endpoints_answer_the_server_clock_in_the_forms_the_game_reads()
    {
        // The 250 ms are there so that a reply cut to whole seconds would fail the comparison with
        // the clock below.
        await using var b = await Backend.StartAsync(at: new DateTimeOffset(2026, 12, 18, 10, 5, 9, 250, TimeSpan.Zero));

        var world = JsonDocument.Parse(await b.Http.GetStringAsync("api/ip")).RootElement;
        var maker = await b.Http.GetStringAsync("timemanager.php");

        // Equality of DateTimeOffset compares instants and ignores how the offset is written, so
        // the pattern below is what pins the six fraction digits and the +00:00.
        var parsed = DateTimeOffset.Parse(world.GetProperty("datetime").GetString()!, CultureInfo.InvariantCulture);
        Assert.Equal(b.Clock.GetUtcNow(), parsed);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{6}\+00:00$", world.GetProperty("datetime").GetString());
        // The maker's reply is one line, 2026-12-18/10:05:09: date and time parted by a slash,
        // with the fraction dropped.
        Assert.Equal(new[] { "2026-12-18", "10:05:09" }, maker.Split('/'));
    }

    [Fact]
    public async Task The_configuration_server_answers_its_version_from_the_settings_and_the_wallet_app_has_its_page()
    {
        // The setting is given as text, yet GetInt32 below throws on a JSON string, so the server
        // has to send 45 as a number.
        await using var b = await Backend.StartAsync(new() { ["GameConfig:adPeriod"] = "45" });

        var config = JsonDocument.Parse(await b.Http.GetStringAsync("config/1")).RootElement;
        var other = await b.Http.GetAsync("config/2");
        var app = await b.Http.GetAsync("wallet/app");

        // Sequence equality also fixes the order of the fields, so adding, dropping or moving one
        // fails here.
        Assert.Equal(["adPeriod", "rewardedVideoPeriod", "rewardedVideoAmount", "androidPackageID", "iosAppID", "macAppID", "facebookPageID"],
            config.EnumerateObject().Select(p => p.Name));
        Assert.Equal((45, "com.vornblast.game"), (config.GetProperty("adPeriod").GetInt32(), config.GetProperty("androidPackageID").GetString()));
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
        Assert.Equal(HttpStatusCode.OK, app.StatusCode);
        Assert.Contains("Zuvo wallet", await app.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_wallet_login_hands_a_token_that_UserWithdraw_accepts_until_it_expires()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("wallet-user");
        // The grant of 30 sets both edges: 31 is one too many, and 30 empties the balance exactly.
        await b.GrantAsync(p, "ZVO", 30);
        var reply = await WalletLogin.ConnectAsync(b, "me@example.com");
        Assert.True(reply.GetProperty("success").GetBoolean());
        Assert.Equal("me@example.com", reply.GetProperty("data").GetProperty("email").GetString());
        var token = reply.GetProperty("data").GetProperty("token").GetString()!;

        var tooMuch = await b.CallAsync(p, "UserWithdraw", new { token, amount = "31", symbol = "ZVO" });
        // An amount travels as text, so a fraction can be written; 12.5 is refused although the
        // balance would cover it.
        var decimalAmount = await b.CallAsync(p, "UserWithdraw", new { token, amount = "12.5", symbol = "ZVO" });
        var paid = await b.CallAsync(p, "UserWithdraw", new { token, amount = "30", symbol = "ZVO" });
        var forged = await b.CallAsync(p, "UserWithdraw", new { token = "forged", amount = "1", symbol = "ZVO" });
        // Moves the clock to the point where the wallet token no longer counts; the player then
        // logs in anew, so that the refusal concerns the token and not an old session.
        b.Clock.Advance(TimeSpan.FromHours(24));
        p = await b.LoginAsync("wallet-user");
        // With 5 granted, the last request for 1 cannot fail for lack of balance, and the closing
        // check of 5 shows that the refusal took nothing.
        await b.GrantAsync(p, "ZVO", 5);
        var expired = await b.CallAsync(p, "UserWithdraw", new { token, amount = "1", symbol = "ZVO" });

        Assert.Equal("NOT ENOUGH BALANCE!", tooMuch.GetProperty("data").GetString());
        Assert.False(decimalAmount.GetProperty("success").GetBoolean());
        Assert.True(paid.GetProperty("success").GetBoolean());
        Assert.False(forged.GetProperty("success").GetBoolean());
        Assert.False(expired.GetProperty("success").GetBoolean());
        Assert.Equal(5, await b.BalanceAsync(p, "ZVO"));
    }

    /// <summary>
    /// Each row spoils one thing: the first has a wrong key with the app's redirect, the second the
    /// key the withdrawal page accepts but a web address as redirect.
    /// </summary>
    [Theory]
    [InlineData("apiKey=wrong&redirectUrl=app%3A%2F%2Fvornblast%2Fconnect")]
    [InlineData("apiKey=qsu&redirectUrl=https%3A%2F%2Fevil.example%2Fconnect")]
    public async Task The_wallet_login_page_refuses_unknown_keys_and_unregistered_redirects(string query)
    {
        await using var b = await Backend.StartAsync();

        var res = await b.Http.GetAsync("wallet/login?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        // A refusal must not send the browser on, so besides the 400 there is no Location header
        // to follow.
        Assert.Null(res.Headers.Location);
    }

    /// <summary>
    /// One good row, then three that each change one value. The last symbol decodes to a bold tag
    /// and is answered as an unknown currency.
    /// </summary>
    [Theory]
    [InlineData("clientId=qsu&amount=25&symbol=SAT", 200, "Withdraw 25 SAT")]
    [InlineData("clientId=wrong&amount=25&symbol=SAT", 400, "Unknown clientId.")]
    [InlineData("clientId=qsu&amount=12.5&symbol=SAT", 400, "whole amount")]
    [InlineData("clientId=qsu&amount=5&symbol=%3Cb%3E", 400, "Unknown currency.")]
    public async Task The_wallet_page_shows_only_a_whole_withdrawal_for_the_games_key(string query, int status, string text)
    {
        await using var b = await Backend.StartAsync();

        var res = await b.Http.GetAsync("wallet/app/withdraw?" + query);

        Assert.Equal(status, (int)res.StatusCode);
        Assert.Contains(text, await res.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_bad_email_returns_a_failed_reply_without_a_token()
    {
        await using var b = await Backend.StartAsync();

        // ConnectAsync hands back the reply of a failed login too, so the refusal is read from its
        // fields rather than from an exception.
        var reply = await WalletLogin.ConnectAsync(b, "not-an-email");

        Assert.False(reply.GetProperty("success").GetBoolean());
        Assert.Equal("Enter a valid e-mail address.", reply.GetProperty("message").GetString());
    }

    /// <summary>
    /// A null body sends no content and a null player sends no X-Authorization header, which is how
    /// the cases without a session are made.
    /// </summary>
    private static async Task<HttpResponseMessage> RtdbAsync(Backend b, HttpMethod method, string path, string? body, TestPlayer? player)
    {
        using var req = new HttpRequestMessage(method, path);
        if (body is not null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (player is not null) req.Headers.Add("X-Authorization", player.Ticket);
        // Awaiting here, rather than returning the task, keeps the request from being disposed
        // while it is still being sent.
        return await b.Http.SendAsync(req);
    }

    [Fact]
    public async Task The_realtime_database_keeps_each_players_own_record()
    {
        await using var b = await Backend.StartAsync();
        var zed = await b.LoginAsync("zed");
        var amy = await b.LoginAsync("amy");
        var body = "{\"GamerTag\":\"zed\"}";

        var put = await RtdbAsync(b, HttpMethod.Put, $"rtdb/users/{zed.PlayFabId}.json", body, zed);
        // Amy reads zed's record: reading needs a session but not ownership, unlike writing.
        var got = await RtdbAsync(b, HttpMethod.Get, $"rtdb/users/{zed.PlayFabId}.json", null, amy);
        var missing = await RtdbAsync(b, HttpMethod.Get, "rtdb/users/nobody.json", null, amy);

        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        Assert.Equal(body, await got.Content.ReadAsStringAsync());
        // A key with no record answers the JSON text null, not a 404, and the refusal test below
        // relies on that.
        Assert.Equal("null", await missing.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("no session", "PUT", "users/ME", "{\"GamerTag\":\"zed\"}", false, HttpStatusCode.Unauthorized)]
    [InlineData("no session to read", "GET", "users/ME", null, false, HttpStatusCode.Unauthorized)]
    [InlineData("another player's record", "PUT", "users/THEM", "{\"GamerTag\":\"zed\"}", true, HttpStatusCode.Forbidden)]
    [InlineData("outside the player records", "PUT", "zed", "{\"GamerTag\":\"zed\"}", true, HttpStatusCode.Forbidden)]
    [InlineData("an e-mail in the record", "PUT", "users/ME", "{\"GamerTag\":\"zed\",\"Email\":\"zed@example.com\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("a record that is not an object", "PUT", "users/ME", "\"zed\"", true, HttpStatusCode.BadRequest)]
    public async Task The_realtime_database_refuses_writes_that_are_not_the_players_own(
        string why, string method, string key, string? body, bool withSession, HttpStatusCode expected)
    {
        await using var b = await Backend.StartAsync();
        var me = await b.LoginAsync("me");
        var them = await b.LoginAsync("them");
        // ME and THEM become the ids made at login. THEM does not contain the letters ME in that
        // order, so the first replacement leaves it whole: users/THEM turns into rtdb/users/, the
        // second player's id, then .json.
        var path = "rtdb/" + key.Replace("ME", me.PlayFabId).Replace("THEM", them.PlayFabId) + ".json";

        var res = await RtdbAsync(b, new HttpMethod(method), path, body, withSession ? me : null);

        Assert.True(expected == res.StatusCode, $"{why}: {res.StatusCode}");
        // Whatever the row tried, the player's own record must still be empty, so a write answered
        // with an error but stored anyway would fail here.
        Assert.Equal("null", await (await RtdbAsync(b, HttpMethod.Get, $"rtdb/users/{me.PlayFabId}.json", null, me)).Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("rtdb/zed", "{}")]             // no .json
    [InlineData("rtdb/a.b.json", "{}")]        // "." is not allowed in a key
    [InlineData("rtdb/a%5B0%5D.json", "{}")]   // nor "[" "]"
    [InlineData("rtdb/users/ME.json", "{not json")]
    public async Task The_realtime_database_refuses_bad_paths_and_bodies(string path, string body)
    {
        await using var b = await Backend.StartAsync();
        var me = await b.LoginAsync("me");

        // The last row is the one with ME in its path: it aims at the player's own record, so its
        // 400 comes from the broken JSON and not from ownership. The others answer 400 where a
        // well-formed foreign path gets 403.
        var put = await RtdbAsync(b, HttpMethod.Put, path.Replace("ME", me.PlayFabId), body, me);

        Assert.Equal(HttpStatusCode.BadRequest, put.StatusCode);
    }
}
