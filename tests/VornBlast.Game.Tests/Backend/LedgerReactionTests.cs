/*
 * Feeds scripted answers to the ledger calls and checks the held values, the follow-up calls and
 * the log. A test builds its own CloudHarness, scripts answers by function name where it needs
 * them, makes a call through h.Cloud and runs h.Settle before asserting, because the reactions
 * come only with the answers. h.Sent lists the called functions in order, so a missing, extra or
 * reordered follow-up fails. Several tests answer with a type other than the function called, to
 * show whether type or success decides the reaction.
 */
using VornBlast.Engine;
using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Tests.Backend;

// How the ledger functions' answers change the held values, what they call next and log.
public class LedgerReactionTests
{
    /// <summary>
    /// The number just before the array is the count of setsatRedeemed calls. The login text wins
    /// whatever success says, and a booking needs a successful withdraw answer. A hasDayPassed
    /// answer either resets the redeemed sats or, when false, reports the limit as used up. In the
    /// day-changed row getPoints goes out between the reset and the re-read of the redeemed value.
    /// </summary>
    public static TheoryData<string, string, int, int, int, string[]> WithdrawAnswers => new()
    {
        // label, result, logins started, bookings, expected calls after "withdraw"
        { "login wanted", """{"type":"withdraw","success":false,"data":"please login with ZEBEDEE"}""", 1, 0, 0, ["getPoints"] },
        { "login wins over a booking", """{"type":"withdraw","success":true,"data":"please login with ZEBEDEE"}""", 1, 0, 0, ["getPoints"] },
        { "paid", """{"type":"withdraw","success":true,"data":"Sent 100 sats"}""", 0, 1, 0, ["getPoints"] },
        { "refused", """{"type":"withdraw","success":false,"data":"Limit reached"}""", 0, 0, 0, ["getPoints"] },
        { "day changed", """{"type":"hasDayPassed","success":true,"data":"New day"}""", 0, 0, 1, ["setsatRedeemed", "getPoints", "getsatRedeemed"] },
        { "same day", """{"type":"hasDayPassed","success":false,"data":"Come back later"}""", 0, 0, 0, ["getPoints"] },
        { "unknown type", """{"type":"other","success":true,"data":"?"}""", 0, 0, 0, ["getPoints"] },
    };

    [Theory]
    [MemberData(nameof(WithdrawAnswers))]
    public void Withdraw_answer_applies_the_first_matching_rule_then_shows_data_and_refreshes(
        string label, string result, int logins, int bookings, int dayResets, string[] followUps)
    {
        var h = new CloudHarness();
        h.Answer("withdraw", result);
        // Capturing has to start before the call, or lines logged by its answer would be missed.
        using var log = Log.Capture();

        h.Cloud.Withdraw(100);
        h.Settle();

        // Assert.True is used so that the row's label shows up in the failure message.
        Assert.True(logins == h.Zebedee.LoginsStarted, label);
        Assert.Equal(bookings, h.Ledger.Booked);
        Assert.Equal(dayResets, h.Sent().Count(f => f == "setsatRedeemed"));
        Assert.Equal(["withdraw", .. followUps], h.Sent());
        var data = ResponseData.FromJson(result).data;
        // The text is shown exactly once in every row, even for a type no rule knows.
        Assert.Equal([data], h.Ledger.Notices);
        Assert.Equal(dayResets == 1, log.Lines.Contains("A day has passed!"));
        Assert.Equal(label == "same day", log.Lines.Contains("A day has not passed yet."));
        // Only the server's "limit used up" answer starts the cool-down.
        Assert.Equal(label == "same day" ? 1 : 0, h.Ledger.LimitUsedUp);
    }

    /// <summary>
    /// The success flag does not matter for a value: "150" is taken although success is false. Text
    /// that is no int ("12abc"), a number above int.MaxValue (99999999999) and missing data leave 7
    /// and 3 in place, and the envelope is not logged. A withdraw answer or a bare array also
    /// changes nothing, but is still logged.
    /// </summary>
    public static TheoryData<string, int, int, bool> LedgerAnswers => new()
    {
        // result, Totalsats after, satsRedeemed after (both start at 7 and 3), envelope logged
        { """{"type":"getPoints","success":false,"data":"150"}""", 150, 3, true },
        { """{"type":"getsatRedeemed","success":true,"data":"40"}""", 7, 40, true },
        { """{"type":"getPoints","success":true,"data":"-2"}""", -2, 3, true },
        { """{"type":"getPoints","success":true,"data":"12abc"}""", 7, 3, false },
        { """{"type":"getPoints","success":true,"data":"99999999999"}""", 7, 3, false },
        { """{"type":"getPoints","success":true}""", 7, 3, false },
        { """{"type":"withdraw","success":true,"data":"9"}""", 7, 3, true },
        { "[1,2]", 7, 3, true },
    };

    [Theory]
    [MemberData(nameof(LedgerAnswers))]
    public void Points_answers_set_the_value_their_type_names(string result, int totalsats, int redeemed, bool envelopeLogged)
    {
        var h = new CloudHarness();
        // The two start values differ, so a write to the wrong property shows up.
        h.Ledger.Totalsats = 7;
        h.Ledger.satsRedeemed = 3;
        // The answer is registered for getPoints whatever type it carries. A getsatRedeemed answer
        // to this call therefore sets satsRedeemed and leaves Totalsats at 7.
        h.Answer("getPoints", result);
        using var log = Log.Capture();

        h.Cloud.GetPoints();
        h.Settle();

        Assert.Equal(totalsats, h.Ledger.Totalsats);
        Assert.Equal(redeemed, h.Ledger.satsRedeemed);
        // This line comes first even when the data turns out to be unusable.
        Assert.Equal("Successfully executed cloud script.", log.Lines[0]);
        Assert.Equal(envelopeLogged, log.Lines.Any(l => l.StartsWith("type ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Points_envelope_is_logged_in_its_fixed_form()
    {
        var h = new CloudHarness();
        h.Answer("getsatRedeemed", """{"type":"getsatRedeemed","success":true,"data":"40"}""");
        using var log = Log.Capture();
        h.Cloud.GetSatRedeemed();
        h.Settle();
        // The flag is printed the .NET way, so JSON true reads True.
        Assert.Contains("type getsatRedeemed Success: True Data: 40", log.Lines);
    }

    /// <summary>
    /// A day change clears the value and logs a bare line, while an unchanged day appends the
    /// server's data to its line. An answer of another type neither clears nor logs, which the null
    /// line stands for.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"hasDayPassed","success":true,"data":""}""", 0, "A day has passed!")]
    [InlineData("""{"type":"hasDayPassed","success":false,"data":"in 3 hours"}""", 55, "A day has not passed yet. in 3 hours")]
    [InlineData("""{"type":"getPoints","success":true,"data":"0"}""", 55, null)]
    public void Day_check_clears_redeemed_only_on_a_reported_day_change(string result, int redeemedAfter, string? line)
    {
        var h = new CloudHarness();
        // A start value other than zero makes the reset visible.
        h.Ledger.satsRedeemed = 55;
        h.Answer("hasDayPassed", result);
        using var log = Log.Capture();

        h.Cloud.HasDayPassed();
        h.Settle();

        Assert.Equal(redeemedAfter, h.Ledger.satsRedeemed);
        if (line == null) Assert.Empty(log.Lines);
        else Assert.Equal([line], log.Lines);
    }

    /// <summary>
    /// The amount is always 5. Adding starts at 10 and gives 15 when confirmed, or stays at 10 when
    /// refused; subtracting starts at 15 and gives 10, or stays at 15.
    /// </summary>
    [Theory]
    [InlineData(true, true, 15)]
    [InlineData(false, true, 10)]
    [InlineData(true, false, 10)] // the server refuses client changes: nothing is minted locally either
    [InlineData(false, false, 15)]
    public void Add_and_subtract_follow_only_a_confirmed_change_then_refresh(bool add, bool confirmed, int held)
    {
        var h = new CloudHarness();
        h.Ledger.Totalsats = add ? 10 : 15;
        var name = add ? "addPoint" : "subtractPoint";
        // The type "x" matches no function, so only success can decide here. The data "0" must not
        // be taken as the new total.
        h.Answer(name, confirmed ? """{"type":"x","success":true,"data":"0"}""" : """{"type":"x","success":false,"data":"Sats are credited by the server"}""");
        // "getPoints" answers nothing usable, so the adjusted value stays visible.
        h.Answer("getPoints", "null");
        using var log = Log.Capture();

        if (add) h.Cloud.AddPoint(5); else h.Cloud.SubtractPoint(5);
        h.Settle();

        Assert.Equal(held, h.Ledger.Totalsats);
        // The refresh goes out after a refusal too, not only after a confirmed change.
        Assert.Equal([name, "getPoints"], h.Sent());
        Assert.Equal(!confirmed, log.Lines.Contains("Points change refused: Sats are credited by the server"));
    }

    [Fact]
    public void A_failed_point_change_changes_nothing_and_sends_nothing_more()
    {
        var h = new CloudHarness();
        h.Ledger.Totalsats = 10;
        // This is an error of the call itself, not an answer with success false. It gets neither a
        // resend nor the getPoints refresh that follows a refusal.
        h.Functions["addPoint"] = _ => Answers.Error(500, "InternalServerError", 1110, "boom");

        h.Cloud.AddPoint(5);
        h.Settle();

        Assert.Equal(10, h.Ledger.Totalsats);
        Assert.Equal(["addPoint"], h.Sent());
    }

    [Fact]
    public void A_high_score_the_server_took_is_posted_to_PlayerScore()
    {
        var h = new CloudHarness();
        using var log = Log.Capture();

        h.Cloud.UpdateHighScore(4200);
        h.Settle();

        var post = Assert.Single(h.Transport.Requests, r => r.Operation == "UpdatePlayerStatistics");
        // The whole body is compared, so an unset key written by mistake would fail as well.
        Assert.Equal("""{"Statistics":[{"StatisticName":"PlayerScore","Value":4200}]}""", post.Body);
        Assert.Equal(["Updated", "Score posted to leaderboard: PlayerScore"], log.Lines);
    }

    [Fact]
    public void A_refused_high_score_is_not_posted()
    {
        var h = new CloudHarness();
        // The script reports a failure, which must stop the follow-up post to the statistics.
        h.Functions["UpdateHighScore"] = _ => Answers.CloudFailure("UpdateHighScore", "JavascriptException", "nope");

        h.Cloud.UpdateHighScore(4200);
        h.Settle();

        Assert.DoesNotContain(h.Transport.Requests, r => r.Operation == "UpdatePlayerStatistics");
    }
}
