/*
 * Compares the body of each CloudScript call with the expected text, character for character, so a
 * renamed key, a new order or a number sent as a string fails. A row of the table gives a label,
 * the call to make and the body it must send. The test runs the row on a fresh, logged-in
 * CloudHarness, lets the traffic settle and judges the first cloud request recorded.
 */
using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Tests.Backend;

// The exact request body each cloud function sends: argument keys and their order,
// JSON types, and the PlayStream flag (set for five functions, absent for the rest).
public class CloudRequestShapeTests
{
    /// <summary>
    /// AddZuvo sends the time in whole Unix seconds. The harness gives CloudScript a clock that
    /// stands still at Now, so the expected body can hold the exact number.
    /// </summary>
    static readonly long Stamp = CloudHarness.Now.ToUnixTimeSeconds();

    /// <summary>
    /// A call without arguments leaves FunctionParameter out, but a null among the arguments is
    /// written: getUserData without a code still sends "code":null, and UpdateBalance sends runId
    /// and replay as null. Withdraw sends its amount as the number 100, UserWithdraw as the string
    /// "25".
    /// </summary>
    public static TheoryData<string, Action<CloudScript>, string> Calls => new()
    {
        { "createUser", c => c.CreateUser(), """{"FunctionName":"createUser"}""" },
        { "hasDayPassed", c => c.HasDayPassed(), """{"FunctionName":"hasDayPassed"}""" },
        { "UpdateHighScore", c => c.UpdateHighScore(1234), """{"FunctionName":"UpdateHighScore","FunctionParameter":{"amount":1234}}""" },
        { "addPoint", c => c.AddPoint(5), """{"FunctionName":"addPoint","FunctionParameter":{"amount":5}}""" },
        { "subtractPoint", c => c.SubtractPoint(6), """{"FunctionName":"subtractPoint","FunctionParameter":{"amount":6}}""" },
        { "getPoints", c => c.GetPoints(), """{"FunctionName":"getPoints","GeneratePlayStreamEvent":true}""" },
        { "getsatRedeemed", c => c.GetSatRedeemed(), """{"FunctionName":"getsatRedeemed","GeneratePlayStreamEvent":true}""" },
        { "withdraw", c => c.Withdraw(100), """{"FunctionName":"withdraw","FunctionParameter":{"amount":100}}""" },
        { "setsatRedeemed", c => c.SetSatRedeemed(), """{"FunctionName":"setsatRedeemed"}""" },
        { "GetBalance", c => c.GetBalance("BTC"), """{"FunctionName":"GetBalance","FunctionParameter":{"symbol":"BTC"}}""" },
        { "UpdateBalance", c => c.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE),
            """{"FunctionName":"UpdateBalance","FunctionParameter":{"amount":1,"type":"Adding Zuvo On Complete","symbol":"ZVO","runId":null,"replay":null}}""" },
        { "addZuvo", c => c.AddZuvo(250, "DAILY", true),
            "{\"FunctionName\":\"addZuvo\",\"FunctionParameter\":{\"score\":250,\"type\":\"DAILY\",\"timestamp\":" + Stamp + ",\"isTournamentFee\":true}}" },
        { "isEnrolledInTournament", c => c.IsEnrolledInTournament(_ => { }), """{"FunctionName":"isEnrolledInTournament","GeneratePlayStreamEvent":true}""" },
        { "enrollTournament", c => c.EnrollTournament(), """{"FunctionName":"enrollTournament"}""" },
        { "UserWithdraw", c => c.UserWithdraw("tok", "25", "BTC", null, null),
            """{"FunctionName":"UserWithdraw","FunctionParameter":{"token":"tok","amount":"25","symbol":"BTC"}}""" },
        { "getUserData", c => c.GetUserData("cid", "ver", "http://127.0.0.1:7/cb", "c0de", null, null),
            """{"FunctionName":"getUserData","FunctionParameter":{"client_id":"cid","code_verifier":"ver","grant_type":"authorization_code","redirect_uri":"http://127.0.0.1:7/cb","code":"c0de"},"GeneratePlayStreamEvent":true}""" },
        { "getUserData without code", c => c.GetUserData("cid", "ver", "app://x", null, null, null),
            """{"FunctionName":"getUserData","FunctionParameter":{"client_id":"cid","code_verifier":"ver","grant_type":"authorization_code","redirect_uri":"app://x","code":null},"GeneratePlayStreamEvent":true}""" },
        { "RedeemReferral", c => c.RedeemReferral("ABC", null, null, null),
            """{"FunctionName":"RedeemReferral","FunctionParameter":{"referralCode":"ABC"},"GeneratePlayStreamEvent":true}""" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_function_sends_its_exact_request(string label, Action<CloudScript> call, string expectedBody)
    {
        var h = new CloudHarness();
        call(h.Cloud);
        h.Settle();

        // The harness's login is in the same recording, so it has to be filtered out. Later cloud
        // requests, if a call leads to more, are not judged.
        var first = h.Transport.Requests.First(r => r.Operation == "ExecuteCloudScript");
        // Assert.True is used so that a failure can name the row and show the body sent.
        Assert.True(expectedBody == first.Body, label + ": sent " + first.Body);
        // This is the default ticket of Answers.Login, so the call must carry what the harness's
        // login returned.
        Assert.Equal("ticket-abc", first.Headers["X-Authorization"]);
    }
}
