/*
 * Sends generated requests to a running backend, once over the client operations and once over the
 * cloud functions. Both tests start a fixture of three funded players, build a generator that
 * mixes random bodies with near misses of valid ones, and hand it to FuzzRun with the kept
 * findings and a check. The check judges each answer alone and counts its outcome in a shared
 * table. Balances and ledger rows are compared with the fixture's starting figures once, after the
 * run, and the counts are then printed.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;
using VornBlast.Fuzzing;

namespace VornBlast.Server.Tests.Fuzz;

/// <summary>Generated requests against the running service: whatever a client sends, the answer
/// is a wire answer below 500 (a cloud function never fails as JavascriptException), and no
/// balance moves by a single unit, since nothing generated is a request the rules pay for.</summary>
public sealed class ServiceFuzz
{
    /// <summary>Every key the service reads, so generated objects hit real fields with wrong values.</summary>
    private static readonly string[] Keys =
    [
        "TitleId", "CustomId", "CreateAccount", "InfoRequestParameters", "GetUserVirtualCurrency", "GetUserAccountInfo", "GetUserInventory",
        "GetPlayerProfile", "DisplayName", "Statistics", "StatisticName", "Value", "StartPosition", "MaxResultsCount", "ProfileConstraints",
        "ShowDisplayName", "UseSpecificVersion", "Version", "FunctionName", "FunctionParameter", "GeneratePlayStreamEvent",
        "amount", "type", "symbol", "spinId", "page", "level", "tournament", "runId", "score", "replay", "timestamp", "isTournamentFee",
        "referralCode", "code", "token", "address", "email",
    ];

    /// <summary>Values parsers trip over: limits of every number type, odd text, deep nesting.</summary>
    private static readonly JsonNode?[] Edges =
    [
        null, 0, -1, 1, int.MaxValue, int.MinValue, long.MaxValue, long.MinValue, 1e308, -1e-308, 0.5, 2147483648L, -2147483649L,
        "", " ", "VB01", "BTC", "ZVO", "PT", "SR", "PlayerScore", "PlayerScoreDaily", "\u0000", "\uD800", "\u202E", "%00", "../../etc/passwd",
        "'; DROP TABLE ledger; --", new string('a', 101), new string('9', 400), "1e309", "NaN", "-0", true, false,
    ];

    /// <summary>
    /// The position in this list is the operation's number: OperationTemplates must keep the same
    /// order, and the numbers in WireFindings point here, so inserting or moving an entry changes
    /// what both mean.
    /// </summary>
    private static readonly string[] Operations =
    [
        "LoginWithCustomID", "GetAccountInfo", "UpdateUserTitleDisplayName", "UpdatePlayerStatistics", "GetLeaderboard",
        "GetLeaderboardAroundPlayer", "GetUserInventory", "ExecuteCloudScript",
    ];

    /// <summary>
    /// A depth of 0 gives a leaf, half of them from Edges and the rest random numbers or text.
    /// Above that, 4 draws in 7 are still leaves, 1 is an array and 2 are objects. Value and Object
    /// call each other while the generators are built, so the depth must fall on the way or the
    /// building would not end. Edges are cloned because a JsonNode can have only one parent, and
    /// doubles that are not finite become null because JSON has no form for them.
    /// </summary>
    private static Gen<JsonNode?> Value(int depth) => depth <= 0
        ? Gen.Frequency(
            (3, Gen.Int[0, Edges.Length - 1].Select(i => Edges[i]?.DeepClone())),
            (1, Gen.Long.Select(v => (JsonNode?)v)),
            (1, Gen.Double.Select(v => double.IsFinite(v) ? (JsonNode?)v : null)),
            (1, Gen.String.Select(v => (JsonNode?)v)))
        : Gen.Frequency(
            (4, Value(0)),
            (1, Value(depth - 1).Array[0, 4].Select(a => (JsonNode?)new JsonArray(a))),
            (2, Object(depth - 1).Select(o => (JsonNode?)o)));

    private static Gen<JsonObject> Object(int depth) =>
        Gen.Select(Gen.Int[0, Keys.Length - 1], Value(depth)).Array[0, 6].Select(pairs =>
        {
            var o = new JsonObject();
            // The indexer overwrites, so a key drawn twice keeps its last value, where Add would
            // throw. Doubled keys are therefore made as text in Body.
            foreach (var (k, v) in pairs) o[Keys[k]] = v;
            return o;
        });

    /// <summary>A valid request of each operation, for near misses that get past the first checks.</summary>
    private static readonly string[] OperationTemplates =
    [
        """{"TitleId":"VB01","CustomId":"fz","CreateAccount":true,"InfoRequestParameters":{"GetUserVirtualCurrency":true,"GetUserAccountInfo":true,"GetUserInventory":true,"GetPlayerProfile":true}}""",
        "{}",
        """{"DisplayName":"Fuzzy"}""",
        """{"Statistics":[{"StatisticName":"PlayerScore","Value":5}]}""",
        """{"StatisticName":"PlayerScore","StartPosition":0,"MaxResultsCount":10,"ProfileConstraints":{"ShowDisplayName":true},"UseSpecificVersion":true,"Version":0}""",
        """{"StatisticName":"PlayerScore","MaxResultsCount":10}""",
        "{}",
        """{"FunctionName":"getPoints","FunctionParameter":{},"GeneratePlayStreamEvent":false}""",
    ];

    /// <summary>Valid arguments of the functions, none of which any rule pays for as they stand
    /// (no held spin is named, no real page, no run lasted its level's minimum).</summary>
    private static readonly Dictionary<string, string> FunctionTemplates = new()
    {
        ["withdraw"] = """{"amount":10}""",
        ["UserWithdraw"] = """{"amount":1,"symbol":"BTC"}""",
        ["UpdateBalance"] = """{"amount":1,"type":"Adding Zuvo On Complete","symbol":"ZVO"}""",
        ["GetBalance"] = """{"symbol":"BTC"}""",
        ["UpdateHighScore"] = """{"amount":5}""",
        ["startLevelRun"] = """{"level":1,"tournament":true}""",
        ["submitTournamentScore"] = """{"runId":"0123456789abcdef","score":100,"replay":"VkJSUAE="}""",
        ["addZuvo"] = """{"score":1000,"type":"tournament","timestamp":0,"isTournamentFee":false}""",
        ["RedeemReferral"] = """{"referralCode":"NOSUCHCODE"}""",
    };

    /// <summary>A template with a field changed, dropped or added.</summary>
    private static Gen<string> NearMiss(Func<int, string> template, Gen<int> which) =>
        Gen.Select(which, Gen.Int[0, 2], Gen.Int[0, Keys.Length - 1], Value(2)).Select((t, how, key, value) =>
        {
            // Parsed anew for each case, since the node is changed in place below.
            var o = JsonNode.Parse(template(t))!.AsObject();
            var names = o.Select(p => p.Key).ToList();
            var args = o["FunctionParameter"] as JsonObject;
            var target = args is not null && how != 2 && args.Count > 0 && key % 2 == 0 ? args : o;
            var fields = target.Select(p => p.Key).ToList();
            // The number how selects the change: 0 replaces a field, 1 removes one, 2 sets a field
            // named in Keys. An object without fields has nothing to replace or remove, so it gets
            // a field set instead. The modulo turns any key into a valid position: on the login
            // template with its four fields, key 9 gives 9 % 4 = 1, which is CustomId.
            if (how == 0 && fields.Count > 0) target[fields[key % fields.Count]] = value;
            else if (how == 1 && fields.Count > 0) target.Remove(fields[key % fields.Count]);
            else target[Keys[key]] = value;
            return o.ToJsonString();
        });

    /// <summary>A body: a generated object, or text that is not one (cut, doubled keys, bytes).</summary>
    private static readonly Gen<string> Body = Gen.Frequency(
        (6, Object(3).Select(o => o.ToJsonString())),
        (1, Gen.Select(Object(2), Gen.Int[0, 200]).Select((o, cut) => { var t = o.ToJsonString(); return t[..Math.Min(t.Length, cut)]; })),
        (1, Gen.Select(Gen.Int[0, Keys.Length - 1], Value(0)).Select((k, v) => $"{{\"{Keys[k]}\":{v?.ToJsonString() ?? "null"},\"{Keys[k]}\":1}}")),
        (1, Gen.Byte.Array[0, 300].Select(b => Encoding.Latin1.GetString(b))),
        (1, Gen.Int[1, 3000].Select(n => new string('[', n) + new string(']', n))));

    /// <summary>
    /// Balances and LedgerRows are the figures from before the first generated request, and
    /// CheckBalances compares against them.
    /// </summary>
    private sealed record Fixture(Backend B, TestPlayer[] Players, Dictionary<string, long> Balances, long LedgerRows);

    private static async Task<Fixture> StartAsync()
    {
        // The limit is raised so that the requests reach the code behind it instead of being
        // refused for their rate.
        var b = await Backend.StartAsync(new() { ["Backend:RateLimitRequests"] = "1000000000" });
        var players = new TestPlayer[3];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = await b.LoginAsync("fuzz" + i);
            await b.GrantAsync(players[i], "BTC", 150);
            await b.GrantAsync(players[i], "ZVO", 4); // short of a tournament fee
        }
        // The figures are read after the grants, so the players' starting funds belong to the
        // baseline.
        return new Fixture(b, players, Balances(b), LedgerRows(b));
    }

    // Accounts a generated login made start with nothing; only the fixture's players hold anything.
    private static Dictionary<string, long> Balances(Backend b) =>
        b.Db.Read(c => c.Query(null, "SELECT player_id, currency, amount FROM balances WHERE amount <> 0 ORDER BY 1, 2", r => (K: r.GetString(0) + "/" + r.GetString(1), A: r.GetInt64(2))))
            .ToDictionary(x => x.K, x => x.A);

    /// <summary>
    /// The row count catches what the balances cannot show: a credit and a debit of the same amount
    /// leave every balance as it was but add rows.
    /// </summary>
    private static long LedgerRows(Backend b) => b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM ledger"));

    /// <summary>
    /// Static, so both tests share it; PrintOutcomes empties it after each run.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> Outcomes = new();

    /// <summary>The answer must be the service's own: below 500, JSON, and in the wire shape.</summary>
    private static void CheckAnswer(string what, Exchange x)
    {
        // Counts by the first word of the text and the status, so the body does not split the
        // counts: "GetAccountInfo {}" answered with 401 is counted under "GetAccountInfo 401".
        Outcomes.AddOrUpdate(what.Split(' ')[0] + " " + (int)x.Status + (x.AnswerJson.Contains("\"success\":true") ? " success" : ""), 1, (_, n) => n + 1);
        // Checked before the parse, so a server error fails with its status and text and not with
        // a JSON exception.
        Assert.True((int)x.Status < 500, $"{what}: {(int)x.Status} {x.AnswerJson}");
        using var doc = JsonDocument.Parse(x.AnswerJson);
        // The body repeats the HTTP status in its code field, and the two must agree.
        Assert.Equal((int)x.Status, doc.RootElement.GetProperty("code").GetInt32());
        // A failed cloud function is still answered with 200 and carries its error inside data, so
        // the status alone would not show it. The one error accepted there is an unknown function
        // name.
        if (x.Status == HttpStatusCode.OK && doc.RootElement.GetProperty("data").TryGetProperty("Error", out var error))
            Assert.True(error.GetProperty("Error").GetString() == "CloudScriptNotFound", $"{what}: {x.AnswerJson}");
    }

    /// <summary>
    /// Runs once after all requests, so a failure tells that something moved but not which request
    /// moved it.
    /// </summary>
    private static void CheckBalances(Fixture f)
    {
        Assert.Equal(f.Balances, Balances(f.B));
        Assert.Equal(f.LedgerRows, LedgerRows(f.B));
    }

    /// <summary>Kept findings: inputs that once broke a parser.</summary>
    private static readonly (int Operation, int Player, string Body)[] WireFindings =
    [
        (7, 0, "{\"FunctionName\":\"startLevelRun\",\"FunctionParameter\":{\"level\":1e308}}"),
        (3, 1, "{\"Statistics\":[{\"StatisticName\":\"PlayerScore\",\"Value\":2147483648}]}"),
        (4, 2, "{\"StatisticName\":\"PlayerScore\",\"MaxResultsCount\":-2147483648,\"StartPosition\":2147483647}"),
        (0, 0, "{\"TitleId\":\"VB01\",\"CustomId\":\"\\uD800\",\"CreateAccount\":true}"),
        // a NUL in a custom id reached PostgreSQL, which cannot keep one: 500
        (0, 1, "{\"TitleId\":\"VB01\",\"CustomId\":\"\\u0000\",\"CreateAccount\":true,\"InfoRequestParameters\":{\"GetUserVirtualCurrency\":true}}"),
        (2, 0, "{\"DisplayName\":\"ab\\u0000cd\"}"),
        (7, 2, "{\"FunctionName\":\"RedeemReferral\",\"FunctionParameter\":{\"referralCode\":\"A\\u0000\"}}"),
    ];

    [Fact]
    public async Task Wire_request_bodies()
    {
        var f = await StartAsync();
        await using var _ = f.B;
        void Check((int Operation, int Player, string Body) x)
        {
            // Player index 3 sends no ticket, 4 a forged one.
            var ticket = x.Player < f.Players.Length ? f.Players[x.Player].Ticket : x.Player == 3 ? null : "forged" + x.Body.Length;
            // Check is a synchronous callback, so the request is waited for here.
            var answer = f.B.PostAsync("/Client/" + Operations[x.Operation], x.Body, ticket).GetAwaiter().GetResult();
            CheckAnswer($"{Operations[x.Operation]} {x.Body}", answer);
        }
        // The operation is drawn first so that the near miss starts from that operation's own
        // template. One body in three is free-form and two are near misses. The template ignores
        // its index, which is why that generator is a constant 0. Players 0 to 2 are the
        // fixture's.
        var request = Gen.Int[0, Operations.Length - 1].SelectMany(op => Gen.Select(Gen.Const(op), Gen.Int[0, 4],
            Gen.Frequency((1, Body), (2, NearMiss(_ => OperationTemplates[op], Gen.Const(0))))));
        FuzzRun.Run(Backend.StoreKind == Database.Postgres ? "wire-pg" : "wire", WireFindings, request, Check,
            x => $"{Operations[x.Item1]} player {x.Item2}: {x.Item3}");
        CheckBalances(f);
        PrintOutcomes();
    }

    /// <summary>What the generated requests met, so a run that only ever met one refusal shows.</summary>
    private static void PrintOutcomes()
    {
        // System is written out because VornBlast.Server.Console is a namespace and would be found
        // first.
        foreach (var (k, n) in Outcomes.OrderBy(x => x.Key)) System.Console.WriteLine($"  {k}: {n}");
        Outcomes.Clear();
    }

    /// <summary>
    /// The second item is raw JSON that goes into the body as it stands, not a string to be
    /// escaped.
    /// </summary>
    private static readonly (string Function, string Parameter)[] FunctionFindings =
    [
        ("withdraw", "{\"amount\":-9223372036854775808}"),
        ("UpdateBalance", "{\"amount\":1,\"type\":\"SHARE ON x\",\"symbol\":\"BTC\",\"page\":\"\"}"),
        ("submitTournamentScore", "{\"runId\":\"\",\"score\":2147483647,\"replay\":\"AAAA\"}"),
        ("addZuvo", "{\"score\":1,\"type\":\"x\",\"timestamp\":1e308,\"isTournamentFee\":false}"),
    ];

    [Fact]
    public async Task Function_parameters()
    {
        var f = await StartAsync();
        await using var _ = f.B;
        // The names come from the running service, so a newly added function is fuzzed without a
        // change here. They are sorted so that an index means the same function in each run.
        var names = f.B.Service<CloudScript.FunctionTable>().Names.Order().ToArray();
        void Check((string Function, string Parameter) x)
        {
            var body = $"{{\"FunctionName\":{JsonSerializer.Serialize(x.Function)},\"FunctionParameter\":{x.Parameter}}}";
            // The player follows from the length of the name, so a function is called by the same
            // player each time: "withdraw" has 8 letters and 8 % 3 = 2, the third player. The
            // ticket is a real one in each case, so the calls are not turned away for lack of a
            // session.
            var answer = f.B.PostAsync("/Client/ExecuteCloudScript", body, f.Players[x.Function.Length % f.Players.Length].Ticket).GetAwaiter().GetResult();
            CheckAnswer(x.Function + " " + body, answer);
        }
        // Of ten draws, 3 are free objects, 1 is any value, which may be a number, an array or
        // null, and 6 are near misses. A function without a template starts from an empty object,
        // so its near miss has a single field.
        var call = Gen.Int[0, names.Length - 1].SelectMany(i => Gen.Frequency(
                (3, Object(3).Select(o => o.ToJsonString())),
                (1, Value(2).Select(v => v?.ToJsonString() ?? "null")),
                (6, NearMiss(_ => FunctionTemplates.GetValueOrDefault(names[i], "{}"), Gen.Const(0))))
            .Select(p => (names[i], p)));
        FuzzRun.Run(Backend.StoreKind == Database.Postgres ? "functions-pg" : "functions", FunctionFindings, call, Check,
            x => $"{x.Item1}: {x.Item2}");
        CheckBalances(f);
        PrintOutcomes();
    }
}
