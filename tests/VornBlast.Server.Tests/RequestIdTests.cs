using System.Net;
using System.Text.Json;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>A call sent again with the same request id is answered with the first answer and
/// changes nothing more: the way a game that lost an answer asks again.</summary>
public sealed class RequestIdTests
{
    private static readonly Dictionary<string, string?> Settings = new()
    {
        ["Backend:RateLimitRequests"] = "1000",
        ["Replays:TrustClaimedScores"] = "true", // the submission family stands for a checked run
    };

    /// <summary>One call family: what makes the call possible, the call, and the balance it moves.</summary>
    public sealed record Family(string Name, Func<Backend, TestPlayer, Task<(string Function, object Args)>> Prepare, string Currency, long Delta)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Family> Families => new()
    {
        new Family("level-end credit", async (b, p) =>
        {
            await b.PlayLevelAsync(p);
            return ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" });
        }, "ZVO", 1),
        new Family("wheel claim", async (b, p) =>
        {
            await b.HoldSpinAsync(p, 5);
            return ("UpdateBalance", new { amount = 5, type = "SPIN WHEEL", symbol = "BTC" });
        }, "BTC", 5),
        new Family("ZEBEDEE withdrawal", async (b, p) =>
        {
            await Zbd.LinkAsync(b, p, "keyed_zbd");
            await b.GrantAsync(p, "BTC", 100);
            return ("withdraw", new { amount = 30 });
        }, "BTC", -30),
        new Family("wallet withdrawal", async (b, p) =>
        {
            await b.GrantAsync(p, "BTC", 100);
            return ("UserWithdraw", new { token = await WalletLogin.TokenAsync(b, "keyed@example.com"), amount = "30", symbol = "BTC" });
        }, "BTC", -30),
        new Family("enrolment", async (b, p) =>
        {
            await b.GrantAsync(p, "ZVO", 10);
            return ("enrollTournament", new { });
        }, "ZVO", -10),
        new Family("referral", async (b, p) =>
        {
            var referrer = await b.LoginAsync("referrer-" + Guid.NewGuid().ToString("N"));
            return ("RedeemReferral", new { referralCode = referrer.PlayFabId });
        }, "BTC", 50),
        new Family("tournament submission", async (b, p) =>
        {
            await b.GrantAsync(p, "ZVO", 10);
            await b.CallAsync(p, "enrollTournament");
            var run = (await b.CallAsync(p, "startLevelRun", new { level = 1, tournament = true })).GetProperty("data").GetString()!;
            b.Clock.Advance(TimeSpan.FromSeconds(60));
            return ("submitTournamentScore", new { runId = run, score = 9000 });
        }, "ZVO", 0),
    };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_repeat_gets_the_first_answer_and_moves_nothing_more(Family family)
    {
        await using var b = await Backend.StartAsync(Settings);
        var p = await b.LoginAsync("keyed");
        var (function, args) = await family.Prepare(b, p);
        var before = await b.BalanceAsync(p, family.Currency);
        var id = Guid.NewGuid().ToString();

        var first = await b.RunAsync(p, function, args, requestId: id);
        var again = await b.RunAsync(p, function, args, requestId: id);
        var third = await b.RunAsync(p, function, args, requestId: id);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Result.GetProperty(function == "RedeemReferral" ? "MyArray" : "success") is var ok
            && (ok.ValueKind == JsonValueKind.Array ? ok.GetArrayLength() > 0 : ok.GetBoolean()), first.AnswerJson);
        Assert.Equal(first.Result.GetRawText(), again.Result.GetRawText());
        Assert.Equal(first.Result.GetRawText(), third.Result.GetRawText());
        Assert.Equal(before + family.Delta, await b.BalanceAsync(p, family.Currency));
    }

    [Fact]
    public async Task Without_an_id_a_second_call_is_judged_again()
    {
        await using var b = await Backend.StartAsync(Settings);
        var p = await b.LoginAsync("unkeyed");
        await b.PlayLevelAsync(p);
        var credit = new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" };

        var first = await b.CallAsync(p, "UpdateBalance", credit);
        var second = await b.CallAsync(p, "UpdateBalance", credit);

        Assert.True(first.GetProperty("success").GetBoolean());
        Assert.False(second.GetProperty("success").GetBoolean()); // the run was paid: no second credit
        Assert.Equal(1, await b.BalanceAsync(p, "ZVO"));
    }

    [Fact]
    public async Task A_refusal_stays_the_answer_though_the_call_would_pass_now()
    {
        await using var b = await Backend.StartAsync(Settings);
        var p = await b.LoginAsync("refused-first");
        var id = Guid.NewGuid().ToString();

        var refused = await b.RunAsync(p, "enrollTournament", requestId: id);
        await b.GrantAsync(p, "ZVO", 10);
        var again = await b.RunAsync(p, "enrollTournament", requestId: id);

        Assert.False(refused.Result.GetProperty("success").GetBoolean());
        Assert.Equal(refused.Result.GetRawText(), again.Result.GetRawText());
        Assert.Equal(10, await b.BalanceAsync(p, "ZVO"));
        // a new id is a new request
        Assert.True((await b.RunAsync(p, "enrollTournament", requestId: Guid.NewGuid().ToString())).Result.GetProperty("success").GetBoolean());
    }

    public static TheoryData<string, string?> BadIds => new()
    {
        { "reused for other arguments", null },
        { "empty", "" },
        { "too long", new string('k', RequestIds.MaxLength + 1) },
        { "control character", "a\u0001b" },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public async Task A_bad_or_reused_id_is_refused_and_changes_nothing(string name, string? id)
    {
        await using var b = await Backend.StartAsync(Settings);
        var p = await b.LoginAsync("bad-id");
        await Zbd.LinkAsync(b, p, "bad_id_zbd");
        await b.GrantAsync(p, "BTC", 100);
        if (id is null)
        {
            id = Guid.NewGuid().ToString();
            Assert.True((await b.RunAsync(p, "withdraw", new { amount = 10 }, requestId: id)).Result.GetProperty("success").GetBoolean());
        }

        var x = await b.RunAsync(p, "withdraw", new { amount = 20 }, requestId: id);

        Assert.Equal(HttpStatusCode.BadRequest, x.Status);
        Assert.Equal("InvalidParams", x.Error);
        Assert.True(x.Root.GetProperty("errorDetails").TryGetProperty(RequestIds.Header, out _), name + ": " + x.AnswerJson);
        Assert.Equal(name == "reused for other arguments" ? 90 : 100, await b.BalanceAsync(p, "BTC"));
    }

    [Fact]
    public async Task Old_answers_are_pruned_after_a_week()
    {
        // the worker prunes too, when it is idle; here the test does
        await using var b = await Backend.StartAsync(new Dictionary<string, string?>(Settings) { ["Payouts:WorkerEnabled"] = "false" });
        var p = await b.LoginAsync("pruned");
        await b.GrantAsync(p, "ZVO", 20);
        await b.RunAsync(p, "enrollTournament", requestId: "old");
        b.Clock.Advance(RequestIds.Kept + TimeSpan.FromMinutes(1));
        p = await b.LoginAsync("pruned");
        await b.RunAsync(p, "startLevelRun", new { level = 1 }, requestId: "fresh");

        Assert.Equal(1, await RequestIds.PruneAsync(b.Db, b.Clock.GetUtcNow()));
        Assert.Equal(["fresh"], b.Db.Read(c => c.Query(null, "SELECT request_id FROM request_ids", r => r.GetString(0))));
    }

#if !POSTGRES
    /// <summary>The fsync of the log fails after the commit: the write may stand, so the
    /// answer says the outcome is unknown; after a restart the same id tells the outcome.</summary>
    [Fact]
    public async Task A_write_whose_fsync_failed_is_answered_unknown_and_resolved_by_its_id()
    {
        await using var b = await Backend.StartAsync(Settings);
        var p = await b.LoginAsync("unknown-outcome");
        await Zbd.LinkAsync(b, p, "unknown_zbd");
        await b.GrantAsync(p, "BTC", 100);
        var id = Guid.NewGuid().ToString();

        b.Db.AfterSync = () => throw new IOException("EIO");
        var lost = await b.RunAsync(p, "withdraw", new { amount = 40 }, requestId: id);
        await b.RestartAsync();
        var resolved = await b.RunAsync(p, "withdraw", new { amount = 40 }, requestId: id);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, lost.Status);
        Assert.Equal("ServiceUnavailable", lost.Error);
        Assert.Equal("unknown", lost.Root.GetProperty("errorDetails").GetProperty("outcome")[0].GetString());
        Assert.Contains("could not confirm", lost.Root.GetProperty("errorMessage").GetString());
        Assert.NotNull(lost.Response.Headers.RetryAfter);
        Assert.True(resolved.Result.GetProperty("success").GetBoolean(), resolved.AnswerJson);
        Assert.Equal(60, await b.BalanceAsync(p, "BTC"));
    }
#endif

#if POSTGRES
    /// <summary>PostgreSQL's reply to COMMIT is lost with the connection: the outcome is
    /// unknown, and the same id then tells it, paying once.</summary>
    [Fact]
    public async Task A_write_whose_commit_reply_was_lost_is_answered_unknown_and_resolved_by_its_id()
    {
        using var proxy = new CommitCutProxy(PostgresCluster.NewSchema());
        var settings = new Dictionary<string, string?>(Settings)
        {
            ["Backend:ConnectionString"] = proxy.ConnectionString,
            ["Payouts:WorkerEnabled"] = "false",
        };
        await using var b = await Backend.StartAsync(settings);
        var p = await b.LoginAsync("lost-commit");
        await Zbd.LinkAsync(b, p, "lost_commit_zbd");
        await b.GrantAsync(p, "BTC", 100);
        var id = Guid.NewGuid().ToString();

        proxy.ArmOnce("INSERT INTO payouts");
        var lost = await b.RunAsync(p, "withdraw", new { amount = 40 }, requestId: id);
        var resolved = await b.RunAsync(p, "withdraw", new { amount = 40 }, requestId: id);

        Assert.Equal(1, proxy.Cut);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, lost.Status);
        Assert.Equal("unknown", lost.Root.GetProperty("errorDetails").GetProperty("outcome")[0].GetString());
        Assert.True(resolved.Result.GetProperty("success").GetBoolean(), resolved.AnswerJson);
        Assert.Equal(60, await b.BalanceAsync(p, "BTC"));
        Assert.Equal(1, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM payouts WHERE player_id=$p", ("$p", p.PlayFabId))));
    }
#endif
}
