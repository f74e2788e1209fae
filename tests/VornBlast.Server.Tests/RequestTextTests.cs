/*
 * Posts raw JSON bodies with broken text or repeated keys to the client operations and expects a
 * 400 that names the offending field. Bodies supplies the cases, Bytes builds their exact bytes,
 * and the one test sends them with a valid session, so that the refusal concerns the text.
 */
using System.Net;
using System.Text;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Bodies whose text the parser lets through but no field may hold.</summary>
public sealed class RequestTextTests
{
    /// <summary>
    /// Surrogates are written as JSON escapes, so those bodies are plain ASCII on the wire and turn
    /// bad only when the escape is decoded. The field is a path: Statistics[0].StatisticName is the
    /// name inside the first array element.
    /// </summary>
    public static TheoryData<string, string, byte[], string> Bodies => new()
    {
        // name, operation, raw body, field named in the answer
        { "invalid UTF-8 in a text", "LoginWithCustomID", Bytes("{\"TitleId\":\"VB01\",\"CustomId\":\"a", 0xFF, "b\",\"CreateAccount\":true}"), "CustomId" },
        { "a lone surrogate", "UpdateUserTitleDisplayName", Bytes("{\"DisplayName\":\"Bad\\ud800Name\"}"), "DisplayName" },
        { "a lone surrogate inside an array", "UpdatePlayerStatistics", Bytes("{\"Statistics\":[{\"StatisticName\":\"\\udc00\",\"Value\":1}]}"), "Statistics[0].StatisticName" },
        { "a lone surrogate in a function argument", "ExecuteCloudScript", Bytes("{\"FunctionName\":\"RedeemReferral\",\"FunctionParameter\":{\"referralCode\":\"\\ud83d\"}}"), "FunctionParameter.referralCode" },
        { "a key given twice", "ExecuteCloudScript", Bytes("{\"FunctionName\":\"getPoints\",\"FunctionName\":\"withdraw\"}"), "FunctionName" },
        { "a nested key given twice", "ExecuteCloudScript", Bytes("{\"FunctionName\":\"withdraw\",\"FunctionParameter\":{\"amount\":1,\"amount\":200}}"), "FunctionParameter.amount" },
    };

    /// <summary>
    /// Texts become UTF-8 and an int becomes one raw byte, which is how 0xFF, not valid anywhere in
    /// UTF-8, gets between a and b.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.UTF8.GetBytes(s) : [(byte)(int)p]).ToArray();

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Bad_text_and_repeated_keys_are_InvalidParams_naming_the_field(string name, string operation, byte[] body, string field)
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("texter");
        // Raw bytes are needed because StringContent would encode a text and could not carry the
        // broken byte; the content type then has to be set by hand.
        using var req = new HttpRequestMessage(HttpMethod.Post, "/Client/" + operation) { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new("application/json");
        req.Headers.Add("X-Authorization", p.Ticket);

        var res = await b.Http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        var x = new Exchange(operation, "", res.StatusCode, text, res);

        Assert.True(res.StatusCode == HttpStatusCode.BadRequest, $"{name}: {(int)res.StatusCode} {text}");
        Assert.Equal(("InvalidParams", 1000), (x.Error, x.ErrorCode));
        // The whole path is one property name in errorDetails, dots and brackets included, not a
        // walk through nested objects.
        Assert.True(x.Root.GetProperty("errorDetails").TryGetProperty(field, out _), $"{name}: {text}");
        // The one player is texter from the login above, so the refused LoginWithCustomID made no
        // account despite its CreateAccount.
        Assert.Equal(1, b.Db.Read(c => Storage.Sql.Scalar<long>(c, null, "SELECT COUNT(*) FROM players"))); // nothing created or run
    }
}
