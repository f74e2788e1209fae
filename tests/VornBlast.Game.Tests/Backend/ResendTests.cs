/*
 * Scripts a backend that fails at first and recovers later, to check how calls are repeated.
 * Handlers in h.Functions (by cloud function) and h.Operations (by API operation) can count their
 * own invocations and change their answer accordingly. Each attempt shows up as a separate entry
 * in h.Transport.Requests, and the idempotency header read by Key tells a resend from a new call:
 * a resend keeps the id, a new call gets another. h.Settle runs the attempts to their end before
 * the asserts read them.
 */
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

// Request ids, resends of a lost answer and a new login when the ticket ran out, with a scripted backend.
public class ResendTests
{
    /// <summary>
    /// Gives null when the header is absent, which is what calls without an id are checked for.
    /// </summary>
    static string? Key(RecordedRequest r) => r.Headers.TryGetValue(PlayFabClient.IDEMPOTENCY_KEY, out var k) ? k : null;

    /// <summary>
    /// The first value must match the function name as sent, case included, because the test
    /// filters requests by it. The two plain reads at the end carry no id.
    /// </summary>
    public static TheoryData<string, Action<CloudScript>, bool> Calls => new()
    {
        // function, the call, whether it carries a request id
        { "UpdateBalance", c => c.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE), true },
        { "withdraw", c => c.Withdraw(30), true },
        { "UserWithdraw", c => c.UserWithdraw("tok", "5", "BTC", null, null), true },
        { "enrollTournament", c => c.EnrollTournament(), true },
        { "addZuvo", c => c.AddZuvo(3000, "tournament", false), true },
        { "startLevelRun", c => c.StartLevelRun(1, false), true },
        { "setsatRedeemed", c => c.SetSatRedeemed(), true },
        { "GetBalance", c => c.GetBalance(CryptoSymbol.BTC), false },
        { "getPoints", c => c.GetPoints(), false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Calls_that_book_an_outcome_carry_a_fresh_request_id_each(string function, Action<CloudScript> call, bool keyed)
    {
        var h = new CloudHarness();

        // The same call is made twice with equal arguments, so an id derived from the arguments
        // would repeat and fail.
        call(h.Cloud);
        h.Settle();
        call(h.Cloud);
        h.Settle();

        // Filtering by name leaves out the follow-up calls. Exactly two entries also means that
        // nothing was resent.
        var keys = h.Transport.Requests.Where(r => r.FunctionName() == function).Select(Key).ToList();
        Assert.Equal(2, keys.Count);
        if (keyed)
        {
            // 32 lower-case hex digits without dashes, the form a Guid has in format "N".
            Assert.All(keys, k => Assert.Matches("^[0-9a-f]{32}$", k));
            Assert.NotEqual(keys[0], keys[1]);
        }
        else Assert.All(keys, Assert.Null);
    }

    /// <summary>
    /// The counter n is 1 on the first attempt. The first row throws as a broken connection would,
    /// and the second returns status 200 with JSON that stops inside a key. The third says twice
    /// that the outcome is unknown, so its third attempt is the first to be answered.
    /// </summary>
    public static TheoryData<string, Func<int, RecordedRequest, HttpAnswer?>> LostAnswers => new()
    {
        // how the first answers are lost; null answers normally
        { "no answer", (n, _) => n == 1 ? throw new HttpRequestException("reset") : null },
        { "cut answer", (n, _) => n == 1 ? new HttpAnswer(200, "{\"code\":200,\"status\":\"OK\",\"da") : null },
        { "outcome unknown", (n, _) => n <= 2
            ? Answers.Error(503, "ServiceUnavailable", 1123, "could not confirm", """{"outcome":["unknown"]}""")
            : null },
    };

    [Theory]
    [MemberData(nameof(LostAnswers))]
    public void A_lost_answer_is_asked_for_again_with_the_same_id_and_answered_once(string label, Func<int, RecordedRequest, HttpAnswer?> lose)
    {
        var h = new CloudHarness();
        var n = 0;
        // The counter goes up before the row's function sees it, and a null from that function
        // falls through to the normal answer.
        h.Functions["withdraw"] = r => lose(++n, r) ?? Answers.Cloud("withdraw", """{"type":"withdraw","success":true,"data":"30 sats sent"}""");
        var answers = 0;

        h.Cloud.Withdraw(30, answered => { if (answered) answers++; });
        h.Settle();

        var sent = h.Transport.Requests.Where(r => r.FunctionName() == "withdraw").ToList();
        // The number of attempts depends on the row: at least two for the first two rows and three
        // for the last.
        Assert.True(sent.Count >= 2, label);
        // One id and one body across the attempts let the server recognize a repeat, so a
        // withdrawal it has already handled need not be paid again.
        Assert.Single(sent.Select(Key).Distinct());
        Assert.Single(sent.Select(r => r.Body).Distinct());
        Assert.Equal(1, answers);
        Assert.Equal(1, h.Ledger.Booked);
    }

    [Fact]
    public void A_ticket_that_ran_out_is_renewed_once_and_the_call_sent_again()
    {
        var h = new CloudHarness();
        var tickets = new List<string>();
        h.Functions["GetBalance"] = r =>
        {
            // The ticket is recorded before the count is read, so a count of 1 means the first
            // attempt, the one that is turned away.
            tickets.Add(r.Headers["X-Authorization"]);
            return tickets.Count == 1
                ? Answers.Error(401, "NotAuthenticated", 1074, "Ticket expired")
                : Answers.Cloud("GetBalance", """{"type":"GetBalance","success":true,"data":12}""");
        };
        var logins = 0;
        // Numbering gives each login answered here a ticket of its own, so the two attempts can be
        // told apart.
        h.Operations["LoginWithCustomID"] = _ => Answers.Login("ticket-" + ++logins);

        h.Cloud.GetBalance(CryptoSymbol.BTC);
        h.Settle();

        Assert.Equal(12f, h.Store.GetFloat(CryptoSymbol.BTC));
        Assert.Equal(2, tickets.Count);
        Assert.NotEqual(tickets[0], tickets[1]);
        // One login for the first ticket and one for the renewal; a third would mean the renewal
        // was repeated.
        Assert.Equal(2, h.Transport.Requests.Count(r => r.Operation == "LoginWithCustomID"));
        // the same login as the first, so the same account
        Assert.Single(h.Transport.Requests.Where(r => r.Operation == "LoginWithCustomID").Select(r => r.Body).Distinct());
    }

    /// <summary>
    /// A rate limit and a page that is not JSON count as passing trouble and are tried FEW_ATTEMPTS
    /// times. A 400 refusal is final, so it is sent once.
    /// </summary>
    public static TheoryData<string, HttpAnswer, int> Unanswered => new()
    {
        // label, the answer every time, requests sent
        { "rate limit", Answers.Error(429, "APIClientRequestRateLimitExceeded", 1199, "Slow down") with
            { Headers = new Dictionary<string, string> { ["Retry-After"] = "1" } }, PlayFabClient.FEW_ATTEMPTS },
        { "proxy page", new HttpAnswer(502, "<html>Bad gateway</html>"), PlayFabClient.FEW_ATTEMPTS },
        { "refusal", Answers.Error(400, "InvalidParams", 1000, "bad"), 1 },
    };

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void A_call_never_answered_is_sent_a_few_times_then_reported_once(string label, HttpAnswer answer, int sent)
    {
        var h = new CloudHarness();
        h.Functions["GetBalance"] = _ => answer;
        var errors = 0;

        // A result would fail the test at once, while errors counts the reports: one for the whole
        // series, not one for each attempt.
        h.Cloud.Execute("GetBalance", new SymbolArgs("BTC"), _ => Assert.Fail(label), _ => errors++);
        h.Settle();

        Assert.Equal(1, errors);
        Assert.Equal(sent, h.Sent().Length);
    }

    /// <summary>A run opened while the last level's credit is unanswered would close that run
    /// unpaid: the new run waits, and the credit is sent until it is answered.</summary>
    [Fact]
    public void The_next_run_opens_only_after_the_last_levels_credit_was_answered()
    {
        var h = new CloudHarness();
        var lost = 0;
        // The first FEW_ATTEMPTS + 2 tries fail, so the credit must go past the usual limit and is
        // answered on try FEW_ATTEMPTS + 3.
        h.Functions["UpdateBalance"] = _ => ++lost <= PlayFabClient.FEW_ATTEMPTS + 2
            ? Answers.Error(503, "ServiceUnavailable", 1123, "busy")
            : Answers.Cloud("UpdateBalance", """{"type":"UpdateBalance","success":true,"data":"1"}""");
        h.Functions["startLevelRun"] = _ => Answers.Cloud("startLevelRun", """{"type":"startLevelRun","success":true,"data":"run-2"}""");
        var outcomes = new List<BalanceOutcome.Kind>();

        h.Cloud.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE, o => outcomes.Add(o.kind));
        h.Cloud.StartLevelRun(2, false);
        Assert.DoesNotContain("startLevelRun", h.Sent());
        h.Settle();

        var sent = h.Sent();
        Assert.Equal(PlayFabClient.FEW_ATTEMPTS + 3, sent.Count(f => f == "UpdateBalance")); // more than a few: until answered
        Assert.True(Array.LastIndexOf(sent, "UpdateBalance") < Array.IndexOf(sent, "startLevelRun"));
        // The caller hears Pending once while the credit is still being retried, then the final
        // outcome.
        Assert.Equal([BalanceOutcome.Kind.Pending, BalanceOutcome.Kind.Credited], outcomes);
        Assert.Equal("run-2", h.Cloud.levelRunId);
    }
}
