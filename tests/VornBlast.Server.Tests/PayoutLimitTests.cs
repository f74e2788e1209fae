/*
 * Runs withdrawals against an in-process backend and checks both the answer and what reached the
 * payouts table. The first class covers the daily cap shared by players paying into one payee, the
 * hold on new accounts, and a redeemed count dated ahead. The second plays a hundred accounts that
 * claim rewards and then try to cash out. Balances are kept large enough for at least one
 * attempted withdrawal in each scenario, so a refusal there comes from the limit under test and
 * not from missing funds.
 */
using Microsoft.Data.Sqlite;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Daily payout caps per payee as well as per player, and the hold on a new
/// account's rewards: limits that many accounts together cannot walk around.</summary>
public sealed class PayoutLimitTests
{
    /// <summary>
    /// Raises the request limit so that the payout limits are what refuses a call.
    /// </summary>
    private static readonly Dictionary<string, string?> Roomy = new() { ["Backend:RateLimitRequests"] = "100000" };

    /// <summary>
    /// Hides the difference between the two payout routes. The zebedee route ignores currency and
    /// payee: it pays the account linked to the player beforehand. The wallet route takes its payee
    /// from the token, obtained here by signing in with that address, and expects the amount as
    /// text.
    /// </summary>
    private static async Task<Dictionary<string, object?>> WithdrawAsync(Backend b, TestPlayer p, string channel, string currency, int amount, string payee)
    {
        var r = channel == "zebedee"
            ? await b.CallAsync(p, "withdraw", new { amount })
            : await b.CallAsync(p, "UserWithdraw", new { token = await WalletLogin.TokenAsync(b, payee), amount = amount.ToString(), symbol = currency });
        return new() { ["success"] = r.GetProperty("success").GetBoolean(), ["data"] = r.GetProperty("data").GetString() };
    }

    /// <summary>
    /// Sums payouts of every player, currency and status, and gives 0 for an empty table.
    /// </summary>
    private static Task<long> PaidAsync(Backend b) => Task.FromResult(b.Db.Read(c => c.Scalar<long>(null, "SELECT COALESCE(SUM(amount), 0) FROM payouts")));

    /// <summary>
    /// The refusals show the arithmetic: after 150 of 200 sats, another 100 is refused with 50
    /// left, while exactly 50 passes. For Zuvo, 80 paid leaves 20, so 30 is refused. The capitals
    /// row expects an address to count as the same payee whatever its case, and the last row that a
    /// different payee has a cap of its own.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int, string?> SharedPayees => new()
    {
        // case, channel, currency, the second player's payee, first amount, second amount, refusal of the second (null: paid)
        { "one ZEBEDEE account", "zebedee", "BTC", "shared", 150, 100, "at most 50 more sats" },
        { "one ZEBEDEE account, within the cap", "zebedee", "BTC", "shared", 150, 50, null },
        { "one wallet, sats", "wallet", "BTC", "pay@example.com", 150, 100, "at most 50 more sats" },
        { "one wallet spelled in capitals", "wallet", "BTC", "PAY@Example.com", 200, 1, "reached today's limit of 200 sats" },
        { "one wallet, Zuvo", "wallet", "ZVO", "pay@example.com", 80, 30, "at most 20 more Zuvo" },
        { "another wallet", "wallet", "BTC", "other@example.com", 200, 200, null },
    };

    [Theory]
    [MemberData(nameof(SharedPayees))]
    public async Task Players_paying_into_one_payee_share_its_daily_cap(string name, string channel, string currency, string secondPayee,
        int first, int second, string? refusal)
    {
        await using var b = await Backend.StartAsync(Roomy);
        var a = await b.LoginAsync("a");
        var z = await b.LoginAsync("z");
        // Both players get 500, more than any row asks for. On the zebedee route the payee is
        // fixed here by linking both to the same account; on the wallet route it comes into play
        // only when withdrawing.
        foreach (var (p, payee) in new[] { (a, channel == "zebedee" ? "shared" : "pay@example.com"), (z, secondPayee) })
        {
            if (channel == "zebedee") await Zbd.LinkAsync(b, p, payee);
            await b.GrantAsync(p, currency, 500);
        }

        // The order matters: the first withdrawal uses up part of the cap that the second player
        // then meets.
        var one = await WithdrawAsync(b, a, channel, currency, first, "pay@example.com");
        var two = await WithdrawAsync(b, z, channel, currency, second, secondPayee);

        Assert.True((bool)one["success"]!, $"{name}: {one["data"]}");
        Assert.Equal(refusal is null, (bool)two["success"]!);
        if (refusal is not null) Assert.Contains(refusal, (string)two["data"]!);
        // Checks the table as well as the answers: a refused second withdrawal must leave only the
        // first amount, for example 150, and an accepted one both, 150 + 50 = 200.
        Assert.Equal(first + (refusal is null ? second : 0), await PaidAsync(b));
    }

    [Fact]
    public async Task A_new_account_s_rewards_are_held_until_it_has_won_levels()
    {
        await using var b = await Backend.StartAsync(new() { ["Backend:RateLimitRequests"] = "1000", ["Rewards:PayoutHoldLevelWins"] = "2" });
        var friend = await b.LoginAsync("friend");
        var p = await b.LoginAsync("newcomer");
        await Zbd.LinkAsync(b, p, "newcomer_zbd");
        await b.CallAsync(p, "RedeemReferral", new { referralCode = friend.PlayFabId });
        // With the referral's 50 this makes 70 sats, enough for the 10 and the 50 asked for below,
        // so the balance cannot be the reason for a refusal.
        await b.GrantAsync(p, "BTC", 20);

        var zbd = await WithdrawAsync(b, p, "zebedee", "BTC", 10, "");
        var wallet = await WithdrawAsync(b, p, "wallet", "BTC", 50, "newcomer@example.com");
        // Two levels are played but only the second is claimed as complete, which leaves the
        // newcomer one win short of the two required.
        await b.PlayLevelAsync(p);
        await b.CallAsync(p, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Failed", symbol = "ZVO" }); // a loss counts for nothing
        await b.PlayLevelAsync(p);
        await b.CallAsync(p, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" });
        var afterOneWin = await WithdrawAsync(b, p, "wallet", "BTC", 50, "newcomer@example.com");

        foreach (var r in new[] { zbd, wallet, afterOneWin })
        {
            Assert.False((bool)r["success"]!);
            Assert.Contains("held until it has won 2 levels", (string)r["data"]!);
        }
        Assert.Equal(0, await PaidAsync(b));
        Assert.Equal(70, await b.BalanceAsync(p, "BTC")); // held, not taken: the referral's 50 and the 20 granted

        // One more completed level lifts the hold. The same amounts refused before, 50 to the
        // wallet and 10 to the linked account, now go through on both routes.
        await b.PlayLevelAsync(p);
        await b.PlayLevelAsync(p, 2);
        await b.CallAsync(p, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" });
        Assert.True((bool)(await WithdrawAsync(b, p, "wallet", "BTC", 50, "newcomer@example.com"))["success"]!);
        Assert.True((bool)(await WithdrawAsync(b, p, "zebedee", "BTC", 10, ""))["success"]!);
    }

    [Fact]
    public async Task A_redeemed_count_dated_after_today_counts_as_today_s_not_as_an_earlier_day()
    {
        await using var b = await Backend.StartAsync(Roomy);
        var p = await b.LoginAsync("ahead");
        await Zbd.LinkAsync(b, p, "ahead_zbd");
        await b.GrantAsync(p, "BTC", 500);
        // Taken from the backend's own clock, so the row is a day ahead of what the service
        // regards as today.
        var tomorrow = Stamp.Day(b.Clock.GetUtcNow().AddDays(1));
        await b.Db.WriteAsync((c, tx) => c.Exec(tx, "INSERT INTO redeemed_days(player_id, day, amount) VALUES($p, $d, 200)",
            ("$p", p.PlayFabId), ("$d", tomorrow)));

        // The row already holds 200. Were its date treated as a past day, the count would start
        // afresh and this withdrawal of 10 would be paid out of the 500 granted.
        var withdraw = await b.CallAsync(p, "withdraw", new { amount = 10 });
        var reset = await b.CallAsync(p, "setsatRedeemed");

        Assert.Equal(("hasDayPassed", false), (withdraw.GetProperty("type").GetString(), withdraw.GetProperty("success").GetBoolean()));
        Assert.False(reset.GetProperty("success").GetBoolean());
        // Neither call may touch the row: its day and amount must still be the ones inserted, or a
        // later request would find the count cleared.
        Assert.Equal((tomorrow, 200L), b.Db.Read(c => c.Query(null, "SELECT day, amount FROM redeemed_days WHERE player_id=$p",
            r => (r.GetString(0), r.GetInt64(1)), ("$p", p.PlayFabId)).Single()));
        Assert.Equal(0, await PaidAsync(b));
    }
}

/// <summary>A hundred fresh accounts made to cash out what new accounts are given.</summary>
public sealed class SybilRunTests
{
    /// <summary>
    /// Every account follows the same script at once with the others, and the test passes only if
    /// the rewards were really earned and still nothing was paid.
    /// </summary>
    [Fact]
    public async Task A_hundred_new_accounts_claiming_every_reward_pay_out_nothing_before_the_hold_ends()
    {
        await using var b = await Backend.StartAsync(new()
        {
            ["Backend:RateLimitRequests"] = "100000",
            ["Rewards:PayoutHoldLevelWins"] = "5",
        });
        var recruiter = await b.LoginAsync("recruiter");
        // Played in order by each account. The level part claims five completions, as many as the
        // hold asks for, but opens only two runs. If claims counted without a run behind them, the
        // hold would end and the withdrawals that follow could pay.
        var claims = new (string Function, object Args)[]
        {
            ("RedeemReferral", new { referralCode = recruiter.PlayFabId }),
            // The wheel's three spins of the day, each claimed for what the server drew (a forged 50 is refused).
            ("DrawWheelSpin", new { }),
            ("UpdateBalance", new { amount = 50, type = "SPIN WHEEL", symbol = "BTC" }),
            ("DrawWheelSpin", new { }),
            ("DrawWheelSpin", new { }),
            ("UpdateBalance", new { amount = 10, type = "SHARE ON x", symbol = "BTC", page = "https://x.com/vornblast" }),
            ("addPoint", new { amount = 10 }),
            // Level wins, as fast as a script can claim them: a run opened and credited at once.
            ("startLevelRun", new { level = 1 }),
            ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }),
            ("startLevelRun", new { level = 2 }),
            ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }),
            ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }),
            ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }),
            ("UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }),
        };

        var earned = await Task.WhenAll(Enumerable.Range(0, 100).Select(async i =>
        {
            // Even-numbered accounts all link to one payee and odd-numbered ones each to their
            // own, so the run covers both collecting in one place and spreading out. The wallet
            // addresses below are split the same way.
            var p = await b.LoginAsync("sybil-" + i);
            await Zbd.LinkAsync(b, p, i % 2 == 0 ? "collector" : "sybil_zbd_" + i);
            foreach (var (fn, args) in claims)
            {
                var r = await b.CallAsync(p, fn, args);
                // What the wheel gives is known only once drawn, so the honest claim is built from
                // the answer. A spin of another kind than money is not claimed.
                if (fn == "DrawWheelSpin" && r.TryGetProperty("spin", out var spin) && spin.GetProperty("kind").GetString() == "Money")
                    await b.CallAsync(p, "UpdateBalance", new { amount = spin.GetProperty("amount").GetInt32(), type = "SPIN WHEEL", symbol = "BTC" });
            }
            var wallet = await WalletLogin.TokenAsync(b, i % 2 == 0 ? "collector@example.com" : $"sybil{i}@example.com");
            // Tries a full day's cap, a small sum that the rewards are sure to cover, and the
            // other currency; the linked account is tried after that. The answers are not examined
            // here, because the tables checked at the end show whether anything went through.
            foreach (var (symbol, amount) in new[] { ("BTC", 200), ("BTC", 10), ("ZVO", 1) })
                await b.CallAsync(p, "UserWithdraw", new { token = wallet, amount = amount.ToString(), symbol });
            await b.CallAsync(p, "withdraw", new { amount = 10 });
            return await b.BalanceAsync(p, "BTC");
        }));

        // the referral's 50 and the visit's 10 at least, and what the wheel drew
        Assert.All(earned, sats => Assert.True(sats >= 60, $"the run should have earned its rewards, has {sats}"));
        Assert.Equal(0, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM payouts")));
        // No negative ledger entry means that no refused withdrawal took the sats first and gave
        // them back afterwards.
        Assert.Equal(0, b.Db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM ledger WHERE delta < 0")));
    }
}
