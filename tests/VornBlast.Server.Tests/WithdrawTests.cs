/*
 * Withdraws sats through the server's functions and checks the answer, the balance and the count
 * redeemed today after each case. Most tests begin with LinkedPlayerAsync, which starts a backend
 * and gives a ZEBEDEE-linked player a known balance. Two tables drive the single-day cases and
 * those around midnight, where the clock is set between two withdrawals. The last test draws on
 * one balance through both `withdraw` and `UserWithdraw` and compares every view of it after each
 * step.
 */
using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The ZEBEDEE withdrawal: balance, the daily limit of 200 sats and the day change.</summary>
public sealed class WithdrawTests
{
    /// <summary>
    /// One test sends a hundred calls at once; the raised limit keeps the rate limiter from
    /// refusing them before the withdrawal rules are reached.
    /// </summary>
    private static readonly Dictionary<string, string?> Roomy = new() { ["Backend:RateLimitRequests"] = "1000" };

    /// <summary>
    /// The caller takes over the running backend and must dispose it, which the tests do with
    /// `await using var _ = b`.
    /// </summary>
    private static async Task<(Backend B, TestPlayer P)> LinkedPlayerAsync(long points, DateTimeOffset? at = null)
    {
        var b = await Backend.StartAsync(Roomy, at);
        var p = await b.LoginAsync("withdrawer");
        await Zbd.LinkAsync(b, p, "withdrawer_zbd");
        await b.GrantAsync(p, "BTC", points);
        return (b, p);
    }

    [Fact]
    public async Task Hundred_concurrent_withdrawals_pay_exactly_the_daily_limit()
    {
        // 1000 sats would cover all hundred withdrawals of 10, so the daily limit is what must
        // stop them.
        var (b, p) = await LinkedPlayerAsync(1000);
        await using var _ = b;

        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => b.CallAsync(p, "withdraw", new { amount = 10 })));

        // Refusals by the limit come back with the type hasDayPassed, so type and success are both
        // checked. 200 / 10 leaves 20 paid answers.
        var paid = answers.Where(a => a.GetProperty("type").GetString() == "withdraw" && a.GetProperty("success").GetBoolean()).ToList();
        Assert.Equal(20, paid.Count);
        Assert.Equal("800", (await b.CallAsync(p, "getPoints")).GetProperty("data").GetString());
        Assert.Equal("200", (await b.CallAsync(p, "getsatRedeemed")).GetProperty("data").GetString());
        // The answers alone could hide a double booking. The payouts table must add up to the same
        // 200, and the lowest balance_after in the ledger shows that no step went below zero.
        var (payouts, minBalance) = b.Db.Read(c => (
            c.Scalar<long>(null, "SELECT SUM(amount) FROM payouts WHERE player_id=$p", ("$p", p.PlayFabId)),
            c.Scalar<long>(null, "SELECT MIN(balance_after) FROM ledger WHERE player_id=$p AND currency='BTC'", ("$p", p.PlayFabId))));
        Assert.Equal(200, payouts);
        Assert.True(minBalance >= 0);
    }

    /// <summary>
    /// "Held" is what remains after the earlier withdrawal. The row with the limit used up asks for
    /// 0 and still gets hasDayPassed, so the limit is judged before the amount; with room left, 0
    /// is refused as too small.
    /// </summary>
    public static TheoryData<string, long, long, int, string, bool, string> Cases => new()
    {
        // name, points held, already redeemed today, amount asked, answer type, success, answer text (start)
        { "pays what is held", 30, 0, 30, "withdraw", true, "30 sats sent" },
        { "more than held", 20, 0, 30, "withdraw", false, "NOT ENOUGH BALANCE!" },
        { "beyond today's limit", 500, 150, 60, "withdraw", false, "You can withdraw at most 50 more sats today." },
        { "up to the limit exactly", 500, 150, 50, "withdraw", true, "50 sats sent" },
        { "limit used up", 500, 200, 0, "hasDayPassed", false, "You reached today's limit" },
        { "nothing asked", 500, 0, 0, "withdraw", false, "The amount must be at least 1 sat." },
        { "negative asked", 500, 0, -5, "withdraw", false, "The amount must be at least 1 sat." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Withdraw_answers(string name, long held, long redeemed, int amount, string type, bool success, string text)
    {
        // The grant covers the setup withdrawal too: for 500 held and 150 redeemed it is 650. 150
        // goes out first, 500 stay, and 60 is then refused because 50 remain of today's 200.
        var (b, p) = await LinkedPlayerAsync(held + redeemed);
        await using var _ = b;
        // The earlier redemption is a real withdrawal, so the server counts it by its own rules.
        if (redeemed > 0) Assert.True((await b.CallAsync(p, "withdraw", new { amount = (int)redeemed })).GetProperty("success").GetBoolean(), name);

        var r = await b.CallAsync(p, "withdraw", new { amount });

        Assert.Equal(type, r.GetProperty("type").GetString());
        Assert.Equal(success, r.GetProperty("success").GetBoolean());
        Assert.StartsWith(text, r.GetProperty("data").GetString());
        // A refusal must leave the balance as it was; a paid 50 out of 500 leaves 450.
        var expected = success ? held - amount : held;
        Assert.Equal(expected.ToString(), (await b.CallAsync(p, "getPoints")).GetProperty("data").GetString());
    }

    [Fact]
    public async Task Without_a_zebedee_login_nothing_is_paid()
    {
        await using var b = await Backend.StartAsync();
        var p = await b.LoginAsync("no-zbd");
        // The balance would cover the request, so the missing ZEBEDEE link is the reason for the
        // refusal.
        await b.GrantAsync(p, "BTC", 50);

        var r = await b.CallAsync(p, "withdraw", new { amount = 10 });

        Assert.Equal("please login with ZEBEDEE", r.GetProperty("data").GetString());
        Assert.False(r.GetProperty("success").GetBoolean());
        Assert.Equal("50", (await b.CallAsync(p, "getPoints")).GetProperty("data").GetString());
    }

    private static readonly DateTimeOffset Midnight = new(2026, 3, 5, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Example: -30 and 10 mean a withdrawal at 23:59:30 and the checks at 00:00:10 the next day.
    /// The count then reads 0, and a withdrawal of 10 makes it 10. With 10 and -10 the clock runs
    /// backwards over midnight, and the 200 or 150 still count.
    /// </summary>
    public static TheoryData<string, int, int, int, string, bool, bool, string, bool, int> AroundMidnight => new()
    {
        // name, seconds from midnight of the earlier withdrawal, redeemed then, seconds from midnight now;
        // then getsatRedeemed, hasDayPassed, setsatRedeemed, a withdrawal of 10 (type, success), redeemed after it
        { "same day, limit used", -40, 200, -10, "200", false, false, "hasDayPassed", false, 200 },
        { "same day, part used", -40, 150, -10, "150", false, false, "withdraw", true, 160 },
        { "limit used at 23:59:30, first withdrawal after the reset", -30, 200, 10, "0", true, true, "withdraw", true, 10 },
        { "part used yesterday", -30, 150, 10, "0", true, true, "withdraw", true, 10 },
        { "clock stepped back across midnight, limit used", 10, 200, -10, "200", false, false, "hasDayPassed", false, 200 },
        { "clock stepped back across midnight, part used", 10, 150, -10, "150", false, false, "withdraw", true, 160 },
    };

    /// <summary>One rule for the day in all four functions: a count of an earlier day is 0, a
    /// count dated after the server's today (its clock went back) is today's.</summary>
    [Theory]
    [MemberData(nameof(AroundMidnight))]
    public async Task Every_function_judges_the_day_alike(string name, int redeemedAt, int redeemed, int now,
        string reads, bool dayPassed, bool reset, string withdrawType, bool paid, int after)
    {
        // The backend starts at the moment of the earlier withdrawal, which is therefore dated by
        // the server's clock.
        var (b, p) = await LinkedPlayerAsync(1000, Midnight.AddSeconds(redeemedAt));
        await using var _ = b;
        Assert.True((await b.CallAsync(p, "withdraw", new { amount = redeemed })).GetProperty("success").GetBoolean(), name);
        b.Clock.Set(Midnight.AddSeconds(now));

        // The order matters: setsatRedeemed may reset the count, so the two reading functions are
        // asked first and have to judge the day by themselves.
        Assert.Equal(reads, (await b.CallAsync(p, "getsatRedeemed")).GetProperty("data").GetString());
        Assert.Equal(dayPassed, (await b.CallAsync(p, "hasDayPassed")).GetProperty("success").GetBoolean());
        Assert.Equal(reset, (await b.CallAsync(p, "setsatRedeemed")).GetProperty("success").GetBoolean());
        var w = await b.CallAsync(p, "withdraw", new { amount = 10 });
        Assert.Equal((withdrawType, paid), (w.GetProperty("type").GetString(), w.GetProperty("success").GetBoolean()));
        Assert.Equal(after.ToString(), (await b.CallAsync(p, "getsatRedeemed")).GetProperty("data").GetString());
        // With 150 redeemed and 10 paid this is 840; with 200 redeemed and a refusal it is 800.
        Assert.Equal((1000 - redeemed - (paid ? 10 : 0)).ToString(), (await b.CallAsync(p, "getPoints")).GetProperty("data").GetString());
    }

    [Fact]
    public async Task One_sats_balance_is_read_by_both_views_and_drawn_on_by_both_withdrawals()
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("one-balance");
        await Zbd.LinkAsync(b, p, "one_balance_zbd");
        // Credited by the server's own rules only: two wheel prizes (spins the server holds) and the follow reward.
        foreach (var (amount, type) in new[] { (50, "SPIN WHEEL"), (20, "SPIN WHEEL"), (10, "SHARE ON x") })
        {
            // A wheel prize is credited against a spin the server holds, so the spin must be in
            // place before it is claimed.
            if (type == "SPIN WHEEL") await b.HoldSpinAsync(p, amount);
            Assert.True((await b.CallAsync(p, "UpdateBalance", new { amount, type, symbol = "BTC", page = "https://x.com/vornblast" })).GetProperty("success").GetBoolean());
        }
        // Reads the one balance in three ways, from BalanceAsync, getPoints and the currency in
        // the login answer, and expects the same figure from each.
        async Task Views(long expected)
        {
            Assert.Equal(expected, await b.BalanceAsync(p, "BTC"));
            Assert.Equal(expected.ToString(), (await b.CallAsync(p, "getPoints")).GetProperty("data").GetString());
            var login = await b.ClientAsync("LoginWithCustomID", new
            {
                b.TitleId, CustomId = "one-balance", CreateAccount = true, InfoRequestParameters = new { GetUserVirtualCurrency = true },
            });
            Assert.Equal(expected, login.Data.GetProperty("InfoResultPayload").GetProperty("UserVirtualCurrency").GetProperty("PT").GetInt64());
        }
        // 50 + 20 + 10 from the three credits.
        await Views(80);

        Assert.True((await b.CallAsync(p, "withdraw", new { amount = 30 })).GetProperty("success").GetBoolean());
        await Views(50);
        // UserWithdraw takes a wallet login's token in addition to the player's session, and its
        // amount is text. SAT here and BTC further down draw on the same balance: 50 - 45 leaves
        // 5.
        var token = await WalletLogin.TokenAsync(b, "one@example.com");
        Assert.True((await b.CallAsync(p, "UserWithdraw", new { token, amount = "45", symbol = "SAT" })).GetProperty("success").GetBoolean());
        await Views(5);
        // Neither path can spend what the other already took.
        Assert.Equal("NOT ENOUGH BALANCE!", (await b.CallAsync(p, "withdraw", new { amount = 6 })).GetProperty("data").GetString());
        // 6 is one more than the 5 left, and the day's total would stay far below 200, so the
        // balance is what refuses it.
        Assert.Equal("NOT ENOUGH BALANCE!", (await b.CallAsync(p, "UserWithdraw", new { token, amount = "6", symbol = "BTC" })).GetProperty("data").GetString());
        await Views(5);
    }
}
