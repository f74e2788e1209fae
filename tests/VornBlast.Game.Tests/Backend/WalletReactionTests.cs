/*
 * These tests drive the cloud client through a CloudHarness and check what it does with each kind
 * of answer. A test scripts a named function's answer first, makes the call, then runs Settle so
 * that the answer and any follow-up requests are handled before it asserts. Results show in four
 * places: the stored balance per symbol, the balance event, the captured log, and the ordered list
 * of functions the transport recorded. Much of the checking concerns that order, because a credit
 * or withdrawal should trigger balance fetches only after it succeeds.
 */
using VornBlast.Engine;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Tests.Backend;

// Balances, credits, tournaments, wallet withdrawal, ZEBEDEE link and referral answers.
public class WalletReactionTests
{
    /// <summary>
    /// The argument is pasted in as raw JSON, so Balance("12.5") yields "data":12.5 as a number; a
    /// text value would have to bring its own quotes.
    /// </summary>
    static string Balance(string json) => """{"type":"GetBalance","success":true,"data":""" + json + "}";

    [Fact]
    public void A_balance_answer_is_stored_under_its_symbol_and_raises_the_event_once()
    {
        var h = new CloudHarness();
        // The other symbol is seeded so the test can show that a BTC answer leaves it alone.
        h.Store.SetFloat("ZVO", 4f);
        h.Answer("GetBalance", Balance("12.5"));
        var events = new List<(string, float)>();
        h.Cloud.onBalanceReceived += (s, a) => events.Add((s, a));
        using var log = Log.Capture();

        h.Cloud.GetBalance("BTC");
        h.Settle();

        Assert.Equal(12.5f, h.Store.GetFloat("BTC"));
        Assert.Equal(4f, h.Store.GetFloat("ZVO"));
        Assert.Equal([("BTC", 12.5f)], events);
        // The exact list fixes both text and order. The 4 is not in the answer, so the ZUVO line
        // must come from the store, while the SAT line already carries the new 12.5.
        Assert.Equal(["pellam: 12.5", "ZUVO HERE 4", "SAT HERE 12.5"], log.Lines);
    }

    /// <summary>
    /// Three ways to lack a number: a refusal with text in data, a success with no data, and a bare
    /// JSON null. None may overwrite the stored 30 or raise the event.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"GetBalance","success":false,"data":"no wallet"}""")]
    [InlineData("""{"type":"GetBalance","success":true}""")]
    [InlineData("null")]
    public void An_answer_without_a_balance_keeps_the_stored_one(string result)
    {
        var h = new CloudHarness();
        h.Store.SetFloat("BTC", 30f);
        h.Answer("GetBalance", result);
        int events = 0;
        h.Cloud.onBalanceReceived += (_, _) => events++;

        h.Cloud.GetBalance("BTC");
        h.Settle();

        Assert.Equal(30f, h.Store.GetFloat("BTC"));
        Assert.Equal(0, events);
    }

    [Fact]
    public void A_failed_balance_fetch_is_silent_and_keeps_the_stored_value()
    {
        var h = new CloudHarness();
        h.Store.SetFloat("ZVO", 2f);
        // Here the request itself fails, rather than the function answering with success false.
        // Unlike a failed credit, which logs an error, a failed fetch must leave the log empty.
        h.Functions["GetBalance"] = _ => Answers.Error(500, "InternalServerError", 1110, "down");
        using var log = Log.Capture();

        h.Cloud.GetBalance("ZVO");
        h.Settle();

        Assert.Equal(2f, h.Store.GetFloat("ZVO"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_level_won_credits_once_then_fetches_sats_before_zuvo_after_the_answer()
    {
        var h = new CloudHarness();
        // Holds back the credit's answer until the test sets it, so the frames in between run with
        // the credit still pending. The five second limit keeps the handler from waiting for good
        // if an assertion fails first.
        var answered = new ManualResetEventSlim();
        h.Functions["UpdateBalance"] = _ => { answered.Wait(TimeSpan.FromSeconds(5)); return Answers.Cloud("UpdateBalance", """{"type":"UpdateBalance","success":true,"data":"1"}"""); };
        // Different amounts per symbol, 25 for BTC and 11 otherwise, so a value stored under the
        // wrong symbol would be noticed.
        h.Functions["GetBalance"] = r => Answers.Cloud("GetBalance", Balance(r.FunctionParameter()!.Contains("BTC") ? "25" : "11"));
        int events = 0;
        h.Cloud.onBalanceReceived += (_, _) => events++;

        BalanceOutcome? outcome = null;
        h.Cloud.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE, o => outcome = o);
        // Five frames pass with the credit unanswered; a fetch sent without waiting for the answer
        // would show up in the list below.
        for (int i = 0; i < 5; i++) h.Host.Tick();
        Assert.Equal(["UpdateBalance"], h.Sent());
        answered.Set();
        h.Settle();

        // Keeping only cloud script calls makes indexes 0 to 2 the credit and its two fetches,
        // whatever else the transport recorded.
        var sent = h.Transport.Requests.Where(r => r.Operation == "ExecuteCloudScript").ToArray();
        Assert.Equal(["UpdateBalance", "GetBalance", "GetBalance"], sent.Select(r => r.FunctionName()));
        // outside a level (no run, no replay) the proof goes as nulls
        Assert.Equal("""{"amount":1,"type":"Adding Zuvo On Complete","symbol":"ZVO","runId":null,"replay":null}""", sent[0].FunctionParameter());
        Assert.Equal("""{"symbol":"BTC"}""", sent[1].FunctionParameter());
        Assert.Equal("""{"symbol":"ZVO"}""", sent[2].FunctionParameter());
        // Two events for three answers: each fetch raises one and the credit itself raises none.
        // The credit's "1" goes to the caller's outcome instead.
        Assert.Equal(2, events);
        Assert.Equal(25f, h.Store.GetFloat("BTC"));
        Assert.Equal(11f, h.Store.GetFloat("ZVO"));
        Assert.Equal(new BalanceOutcome(BalanceOutcome.Kind.Credited, "1"), outcome);
    }

    [Fact]
    public void A_refused_credit_fetches_nothing_and_hands_the_server_reason_to_the_caller()
    {
        var h = new CloudHarness();
        // The request succeeds but the function says no, which must give Refused with the server's
        // text. A request error gives Failed, as the next test shows.
        h.Functions["UpdateBalance"] = _ => Answers.Cloud("UpdateBalance",
            """{"type":"UpdateBalance","success":false,"data":"This level ended too quickly to earn Zuvo."}""");
        h.Store.SetFloat("ZVO", 4);
        int events = 0;
        h.Cloud.onBalanceReceived += (_, _) => events++;
        using var log = Log.Capture();

        BalanceOutcome? outcome = null;
        h.Cloud.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE, o => outcome = o);
        h.Settle();

        Assert.Equal(["UpdateBalance"], h.Sent());
        Assert.Equal(new BalanceOutcome(BalanceOutcome.Kind.Refused, "This level ended too quickly to earn Zuvo."), outcome);
        Assert.False(outcome!.credited);
        // Comparing a pair checks both at once: no event was raised and the seeded 4 is unchanged.
        Assert.Equal((0, 4f), (events, h.Store.GetFloat("ZVO")));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Zuvo Added", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_credit_is_logged_with_its_message_and_fetches_nothing()
    {
        var h = new CloudHarness();
        h.Functions["UpdateBalance"] = _ => Answers.Error(400, "InvalidParams", 1000, "type is not allowed");
        using var log = Log.Capture();

        BalanceOutcome? outcome = null;
        h.Cloud.UpdateBalance(CryptoSymbol.BTC, 10, BalanceUpdateType.SHARE_ON_X, o => outcome = o);
        h.Settle();

        Assert.Equal(["UpdateBalance"], h.Sent());
        // Entries carry the level as well as the text, so this also proves that it is logged as an
        // error and that nothing else is logged.
        Assert.Equal([(LogLevel.Error, "Error calling cloud script: type is not allowed")], log.Entries);
        Assert.Equal(BalanceOutcome.Kind.Failed, outcome!.kind);
    }

    /// <summary>
    /// A row holds the function to script, the call, whether it succeeds, and the expected requests
    /// in order, with fetches written as GetBalance:symbol. Order matters: createUser fetches ZVO
    /// before BTC, the reverse of a level credit.
    /// </summary>
    public static TheoryData<string, Action<CloudScript>, bool, string[]> FollowUps => new()
    {
        { "createUser", c => c.CreateUser(), true, ["createUser", "GetBalance:ZVO", "GetBalance:BTC"] },
        { "createUser", c => c.CreateUser(), false, ["createUser"] },
        { "addZuvo", c => c.AddZuvo(10, "WEEKLY", false), true, ["addZuvo", "GetBalance:ZVO"] },
        { "addZuvo", c => c.AddZuvo(10, "WEEKLY", false), false, ["addZuvo"] },
        { "enrollTournament", c => c.EnrollTournament(), true, ["enrollTournament", "GetBalance:ZVO"] },
        { "enrollTournament", c => c.EnrollTournament(), false, ["enrollTournament"] },
    };

    [Theory]
    [MemberData(nameof(FollowUps))]
    public void Balance_fetches_follow_only_a_successful_call(string function, Action<CloudScript> call, bool succeeds, string[] expected)
    {
        var h = new CloudHarness();
        // Only the failing rows are scripted; the succeeding ones rely on the harness's own
        // default answer.
        if (!succeeds) h.Functions[function] = _ => Answers.CloudFailure(function, "JavascriptException", "refused");

        call(h.Cloud);
        h.Settle();

        // Fetches are labelled by the symbol in their parameter so the rows can tell them apart.
        // Anything without ZVO counts as BTC.
        var sent = h.Transport.Requests.Where(r => r.Operation == "ExecuteCloudScript")
            .Select(r => r.FunctionName() == "GetBalance" ? "GetBalance:" + (r.FunctionParameter()!.Contains("ZVO") ? "ZVO" : "BTC") : r.FunctionName());
        Assert.Equal(expected, sent);
    }

    [Fact]
    public void CreateUser_failure_logs_its_fixed_line()
    {
        var h = new CloudHarness();
        h.Functions["createUser"] = _ => Answers.Error(500, "InternalServerError", 1110, "x");
        using var log = Log.Capture();
        h.Cloud.CreateUser();
        h.Settle();
        // The line is the same whatever the server says: its message "x" does not appear.
        Assert.Equal(["pellam: Error"], log.Lines);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Wallet_withdrawal_refreshes_the_withdrawn_symbol_only_when_taken(bool success, int fetches)
    {
        var h = new CloudHarness();
        // The flag is spelled out because JSON needs lower-case true or false, while a C# bool
        // turns into "True" or "False".
        h.Answer("UserWithdraw", "{\"type\":\"UserWithdraw\",\"success\":" + (success ? "true" : "false") + ",\"data\":\"Status: queued\"}");
        LeaderBoard.ResponseData? shown = null;

        h.Cloud.UserWithdraw("wallet-token", "25", "ZVO", r => shown = r, null);
        h.Settle();

        // The caller gets the answer in both cases, so a refused withdrawal can still show its
        // status text.
        Assert.Equal("Status: queued", shown!.data);
        var balanceCalls = h.Transport.Requests.Where(r => r.FunctionName() == "GetBalance").ToArray();
        Assert.Equal(fetches, balanceCalls.Length);
        // Guarded because the refused case leaves the array empty, and indexing it would throw.
        if (fetches == 1) Assert.Equal("""{"symbol":"ZVO"}""", balanceCalls[0].FunctionParameter());
    }

    [Fact]
    public void Enrolment_answer_reaches_the_screen()
    {
        var h = new CloudHarness();
        h.Answer("isEnrolledInTournament", """{"type":"isEnrolledInTournament","success":true,"data":""}""");
        LeaderBoard.ResponseData? answer = null;
        h.Cloud.IsEnrolledInTournament(r => answer = r);
        h.Settle();
        // If the callback never ran, answer would still be null and this line would fail too.
        Assert.True(answer!.success);
    }

    /// <summary>
    /// The last row answers with a list where an object is expected: the callback must still
    /// receive an answer object, but no account may be linked.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"getUserData","success":true,"data":{"email":"a@b.c","gamertag":"neo"}}""", true)]
    [InlineData("""{"type":"getUserData","success":false,"data":"bad code"}""", false)]
    [InlineData("[]", false)]
    public void A_confirmed_code_exchange_links_the_account(string result, bool linked)
    {
        var h = new CloudHarness();
        h.Answer("getUserData", result);
        ZbdLoginAnswer? root = null;

        h.Cloud.GetUserData("cid", "verifier-1", "app://x", "code-1", (r, _) => root = r, null);
        h.Settle();

        Assert.NotNull(root);
        // Linked stays null unless the exchange was confirmed; otherwise it holds the email first,
        // then the gamertag.
        Assert.Equal(linked ? ("a@b.c", "neo") : null, h.Zebedee.Linked);
    }

    [Fact]
    public void A_referral_outcome_object_shows_its_text_and_refreshes_sats()
    {
        var h = new CloudHarness();
        // The granted items arrive under MyArray and are read back below as grantedItems, while
        // errorDetails carries the text to show even though the redemption worked.
        h.Answer("RedeemReferral", """{"MyArray":[{"ItemId":"referralBadge","DisplayName":"Badge","UnitPrice":0}],"errorDetails":"You got 50 sats"}""");
        Response? outcome = null;

        h.Cloud.RedeemReferral("FRIEND1", r => outcome = r, _ => Assert.Fail("not an item list"), null);
        h.Settle();

        Assert.Equal("You got 50 sats", outcome!.errorDetails);
        Assert.Equal("referralBadge", Assert.Single(outcome.grantedItems).ItemId);
        Assert.Equal(["RedeemReferral", "GetBalance"], h.Sent());
    }

    [Fact]
    public void A_referral_answer_that_is_a_list_goes_to_the_item_reader_and_fetches_nothing()
    {
        var h = new CloudHarness();
        // The top-level JSON shape picks the callback: an object goes to the first and refreshes a
        // balance, a list goes to the second with its text unchanged and triggers no fetch.
        h.Answer("RedeemReferral", """[{"ItemId":"referralBadge"}]""");
        ExecuteCloudScriptResult? other = null;

        h.Cloud.RedeemReferral("FRIEND1", _ => Assert.Fail("not an object"), r => other = r, null);
        h.Settle();

        Assert.Equal("""[{"ItemId":"referralBadge"}]""", other!.FunctionResultText());
        Assert.Equal(["RedeemReferral"], h.Sent());
    }
}
