/*
 * Drives a PlayFabClient with scripted answers and checks what its caller sees: which callback
 * runs, when, with what error, and how many requests went out. Make joins a headless host, a
 * recording transport and a client. Callbacks wait in the host's main thread queue until a frame
 * runs, so a test has to tick or pump the host before it looks at the result. The tests about
 * cloud functions take their parts from CloudHarness instead.
 */
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

// The client's delivery, error and configuration paths, with a scripted backend.
public class ClientBehaviourTests
{
    /// <summary>
    /// The respond function answers each request in memory, so the local default address is never
    /// contacted. Pass settings to test how the client picks its address.
    /// </summary>
    static (HeadlessHost host, RecordingTransport transport, PlayFabClient client) Make(
        Func<RecordedRequest, HttpAnswer> respond, PlayFabSettings? settings = null)
    {
        var host = new HeadlessHost().MadeCurrent();
        var transport = RecordingTransport.Scripted(respond);
        var client = new PlayFabClient(transport, host.MainThread,
            settings ?? new PlayFabSettings { TitleId = "T1", BaseUrl = new Uri("http://127.0.0.1:9") });
        return (host, transport, client);
    }

    [Fact]
    public void Callbacks_run_on_the_main_thread_at_the_next_frame_not_on_the_network_thread()
    {
        var (host, transport, client) = Make(_ => Answers.Login());
        int? callbackThread = null;
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" },
            _ => callbackThread = Environment.CurrentManagedThreadId, null);

        // The && parts bind first: the wait ends when the answer is in and one callback is queued,
        // or when a pumped frame has already run that callback. Either can come first, hence the
        // branch below.
        Pump.Until(host, () => transport.InFlight == 0 && transport.Requests.Count == 1 && host.MainThread.Pending == 1 || callbackThread != null);
        // The answer may already be queued, but it only runs inside a frame.
        if (callbackThread == null)
        {
            Assert.Equal(1, host.MainThread.Pending);
            host.Tick();
        }
        // The test's own thread ticks the host, so an equal id shows that the callback ran there
        // and not on a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.True(client.IsClientLoggedIn());
        Assert.Equal("P1", client.PlayFabId);
    }

    /// <summary>
    /// The last number leaves out the first login. The ticket row has 3 because the failed call is
    /// followed by a new login, which succeeds, and by the same call, which gets the same 401 and
    /// ends it. In the last three rows the client cannot read the body, so it reports its own error
    /// name with code 0 but keeps the HTTP status, even 200.
    /// </summary>
    public static TheoryData<string, HttpAnswer, string, int, int, int?, int> ErrorAnswers => new()
    {
        // label, answer, Error, ErrorCode, HttpCode, RetryAfterSeconds, requests after the login
        { "taken name", Answers.Error(400, "NameNotAvailable", 1058, "Name not available"), "NameNotAvailable", 1058, 400, null, 1 },
        // the ticket ran out: one new login, the call once more, then the error
        { "no ticket", Answers.Error(401, "NotAuthenticated", 1074, "Ticket expired"), "NotAuthenticated", 1074, 401, null, 3 },
        { "rate limit", Answers.Error(429, "APIClientRequestRateLimitExceeded", 1199, "Slow down") with
            { Headers = new Dictionary<string, string> { ["Retry-After"] = "7" } }, "APIClientRequestRateLimitExceeded", 1199, 429, 7, 1 },
        { "too large", new HttpAnswer(413, ""), PlayFabError.UnreadableAnswer, 0, 413, null, 1 },
        { "proxy page", new HttpAnswer(502, "<html>Bad gateway</html>"), PlayFabError.UnreadableAnswer, 0, 502, null, 1 },
        { "success without data shape", Answers.Ok("[1,2]"), PlayFabError.UnreadableAnswer, 0, 200, null, 1 },
    };

    [Theory]
    [MemberData(nameof(ErrorAnswers))]
    public void Error_answers_of_a_client_operation_reach_the_error_callback_once_and_are_not_resent(
        string label, HttpAnswer answer, string error, int errorCode, int httpCode, int? retryAfter, int sent)
    {
        // Only logins succeed. Any other operation gets the row's answer each time, so a repeated
        // call meets the same error again.
        var (host, transport, client) = Make(r => r.Operation == "LoginWithCustomID" ? Answers.Login() : answer);
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, null, null);
        Pump.Settle(host, client);

        // A list and not a single variable, so that a callback run twice shows up as two entries.
        var errors = new List<PlayFabError>();
        bool succeeded = false;
        client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Neo" }, _ => succeeded = true, errors.Add);
        Pump.Settle(host, client);

        var e = Assert.Single(errors);
        Assert.False(succeeded, label);
        Assert.Equal((error, errorCode, httpCode, retryAfter), (e.Error, e.ErrorCode, e.HttpCode, e.RetryAfterSeconds));
        // The 1 is the login above: a taken name makes 1 + 1 = 2 requests in all, an expired
        // ticket 1 + 3 = 4.
        Assert.Equal(1 + sent, transport.Requests.Count);
    }

    [Fact]
    public void Error_details_are_part_of_the_report()
    {
        var (host, transport, client) = Make(r => r.Operation == "LoginWithCustomID"
            ? Answers.Error(400, "InvalidParams", 1000, "Invalid input parameters", """{"CustomId":["The CustomId field is required."]}""")
            : Answers.Ok("{}"));
        PlayFabError? error = null;
        client.LoginWithCustomID(new LoginWithCustomIDRequest(), null, e => error = e);
        Pump.Settle(host, client);

        // The report is the message, then a new line with the detail field's name and its text.
        Assert.Equal("Invalid input parameters\nCustomId: The CustomId field is required.", error!.GenerateErrorReport());
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public void No_answer_at_all_is_a_connection_error_and_keeps_the_game_running()
    {
        var host = new HeadlessHost().MadeCurrent();
        // The task fails before there is any HTTP status, which is why the expected HttpCode is 0.
        var transport = new RecordingTransport(_ => Task.FromException<HttpAnswer>(new HttpRequestException("Connection refused")));
        // An address without a title id is enough to send calls; with neither, the error would be
        // InvalidConfiguration.
        var client = new PlayFabClient(transport, host.MainThread, new PlayFabSettings { BaseUrl = new Uri("http://127.0.0.1:9") });
        PlayFabError? error = null;

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => Assert.Fail("no answer"), e => error = e);
        Pump.Until(host, () => error != null);

        Assert.Equal((PlayFabError.ConnectionError, 0), (error!.Error, error.HttpCode));
        Assert.Single(transport.Requests);
    }

    [Fact]
    public void A_failed_cloud_function_is_an_error_without_the_services_stack_trace()
    {
        var h = new CloudHarness();
        h.Functions["withdraw"] = _ => Answers.CloudFailure("withdraw", "JavascriptException", "Balance row locked");
        PlayFabError? error = null;

        h.Cloud.Execute("withdraw", new AmountArgs(1), _ => Assert.Fail("failed function"), e => error = e);
        h.Settle();

        // The scripted failure is an HTTP 200 whose Error object holds no number, so 1099 comes
        // from the client's side. With no detail fields the report is the message alone.
        Assert.Equal(("JavascriptException", 1099, "Balance row locked"), (error!.Error, error.ErrorCode, error.GenerateErrorReport()));
        // Answers.CloudFailure puts secretPlace in the stack trace, so finding it here would mean
        // the trace had come through.
        Assert.DoesNotContain("secretPlace", error.ToString());
    }

    [Fact]
    public void Calls_before_login_fail_locally_without_a_request()
    {
        var (host, transport, client) = Make(_ => Answers.Ok("{}"));
        PlayFabError? error = null;
        client.GetAccountInfo(new GetAccountInfoRequest(), _ => Assert.Fail("not logged in"), e => error = e);

        // An error found without any request is queued like an answer: still null when the call
        // returns, set by the next Tick.
        Assert.Null(error);
        host.Tick();
        Assert.Equal(PlayFabError.NotLoggedIn, error!.Error);
        Assert.Empty(transport.Requests);
    }

    /// <summary>
    /// A null URL means the client must refuse the settings. The title id becomes a lower-case host
    /// name, AB12C giving ab12c, unless BaseUrl is set; that one wins and keeps its path, so /base/
    /// stays in front of Client/. An id with a slash or a question mark does not fit in a host
    /// name, and a file address cannot take an HTTP call.
    /// </summary>
    public static TheoryData<PlayFabSettings, string?> Addresses => new()
    {
        { new PlayFabSettings { TitleId = "AB12C" }, "https://ab12c.playfabapi.com/Client/LoginWithCustomID" },
        { new PlayFabSettings { TitleId = "AB12C", BaseUrl = new Uri("http://127.0.0.1:5123/") }, "http://127.0.0.1:5123/Client/LoginWithCustomID" },
        { new PlayFabSettings { TitleId = "x", BaseUrl = new Uri("http://host:1/base/") }, "http://host:1/base/Client/LoginWithCustomID" },
        { new PlayFabSettings { TitleId = "evil.example.com/x?" }, null },
        { new PlayFabSettings(), null },
        { new PlayFabSettings { BaseUrl = new Uri("file:///etc/") }, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_title_id_or_the_configured_address_decides_where_calls_go(PlayFabSettings settings, string? expectedUrl)
    {
        var (host, transport, client) = Make(_ => Answers.Login(), settings);
        PlayFabError? error = null;
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, null, e => error = e);
        Pump.Settle(host, client);

        if (expectedUrl == null)
        {
            Assert.Equal(PlayFabError.InvalidConfiguration, error!.Error);
            // The refusal has to come before sending, so the recording must be empty as well.
            Assert.Empty(transport.Requests);
        }
        else
        {
            Assert.Equal(expectedUrl, Assert.Single(transport.Requests).Url.AbsoluteUri);
        }
    }

    [Fact]
    public void Secrets_of_a_call_never_reach_the_log_even_when_the_service_echoes_them()
    {
        const string ticket = "T0P-S3CRET-TICKET";
        // Lends its host, store, ledger and function table only. Its login is off because the test
        // makes its own client, whose login returns the known ticket.
        var h = new CloudHarness(login: false);
        h.Functions.Clear();
        // Sends the request body back in both the message and the details, and the ticket header
        // in the message, so a report logged unchanged would show them.
        var echo = (RecordedRequest r) => Answers.Error(400, "InvalidParams", 1000,
            "Bad request " + r.Body + " with " + r.Headers.GetValueOrDefault("X-Authorization"), """{"body":[""" + System.Text.Json.JsonSerializer.Serialize(r.Body) + "]}");
        foreach (var f in CloudFunctions.All) h.Functions[f] = echo;
        var loginAnswer = Answers.Login(ticket);
        var transport = RecordingTransport.Scripted(r => r.Operation == "LoginWithCustomID" ? loginAnswer : h.Functions[r.FunctionName()!](r));
        var client = new PlayFabClient(transport, h.Host.MainThread, new PlayFabSettings { BaseUrl = new Uri("http://127.0.0.1:9") });
        var cloud = new CloudScript(client, h.Store, TimeProvider.System) { ledger = h.Ledger };
        using var log = Log.Capture();

        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "d" }, _ => Log.Info("logged in"), null);
        Pump.Settle(h.Host, client);
        cloud.GetPoints();
        cloud.HasDayPassed();
        cloud.UserWithdraw("WALLET-TOKEN-9", "5", "BTC", null, e => Log.Error("withdraw failed: " + e.GenerateErrorReport()));
        cloud.GetUserData("cid", "PKCE-VERIFIER-42", "app://x", "AUTH-CODE-7", null, e => Log.Warn("Failed to execute cloud script. Error: " + e.GenerateErrorReport()));
        Pump.Settle(h.Host, client);

        // Without this the search below would also pass on an empty log.
        Assert.True(log.Lines.Count >= 5);
        foreach (var secret in new[] { ticket, "WALLET-TOKEN-9", "PKCE-VERIFIER-42", "AUTH-CODE-7" })
            Assert.DoesNotContain(log.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        // The report itself must still be logged with the start of its message; leaving out the
        // whole line would hide the secrets too, but lose the error.
        Assert.Contains(log.Lines, l => l.StartsWith("Failed to execute cloud script. Error: Bad request", StringComparison.Ordinal));
    }
}
