/*
 * Calls the reward functions of a freshly started backend and checks both what they answer and
 * what they leave in the database. The refusal theory is driven by a table: the setup letters of a
 * row bring the player to some state, a snapshot of balances and ledger is taken, and one more
 * call must then be refused with the given text and leave the snapshot equal. The other tests
 * cover the accepting side, where allowances reopen as the manual clock moves on and a referral
 * pays and grants its badge. Succeed and Snapshot at the end serve these flows.
 */
using System.Text.Json;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The server decides every amount: what each reward may pay, how often, and who
/// may claim it. A refusal changes no balance.</summary>
public sealed class RewardRuleTests
{
    /// <summary>
    /// Backend.StartAsync adds its own defaults to the dictionary it receives, so this shared
    /// instance gains those keys, while values set here win. The cap of 3 is what the setup
    /// "L;L;L;P" and the loop of three credits below rely on.
    /// </summary>
    private static readonly Dictionary<string, string?> Settings = new()
    {
        ["Backend:RateLimitRequests"] = "1000",
        ["Rewards:LevelCreditsPerHour"] = "3",
        ["Replays:TrustClaimedScores"] = "true", // the tournament step stands for a checked run
    };

    private sealed record Step(string Function, object? Args);

    /// <summary>Steps that must all succeed, then one that must be refused with the given text.</summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "unknown UpdateBalance type", "", "UpdateBalance|{\"amount\":5,\"type\":\"FREE SATS\",\"symbol\":\"BTC\"}|Unknown reward type" },
        { "level reward in the wrong currency", "", "UpdateBalance|{\"amount\":1,\"type\":\"Adding Zuvo On Complete\",\"symbol\":\"BTC\"}|is paid in ZVO" },
        { "level reward of more than 1", "", "UpdateBalance|{\"amount\":2,\"type\":\"Adding Zuvo On Failed\",\"symbol\":\"ZVO\"}|pays 1, not 2" },
        { "wheel amount not in the table", "", "UpdateBalance|{\"amount\":7,\"type\":\"SPIN WHEEL\",\"symbol\":\"BTC\"}|pays one of the wheel's prizes" },
        { "wheel claim without a drawn spin", "", "UpdateBalance|{\"amount\":5,\"type\":\"SPIN WHEEL\",\"symbol\":\"BTC\"}|Spin the wheel first" },
        { "fourth wheel spin in a day", "D;D;D", "DrawWheelSpin|{}|No more spins today" },
        { "second follow-on-X reward", "F", "UpdateBalance|{\"amount\":10,\"type\":\"SHARE ON x\",\"symbol\":\"BTC\",\"page\":\"https://x.com/vornblast\"}|already claimed" },
        { "visit reward without a page", "", "UpdateBalance|{\"amount\":10,\"type\":\"SHARE ON x\",\"symbol\":\"BTC\"}|Name the page" },
        { "visit reward for a page not the game's", "", "UpdateBalance|{\"amount\":10,\"type\":\"SHARE ON x\",\"symbol\":\"BTC\",\"page\":\"https://example.com\"}|is not one of the game's pages" },
        { "level credits beyond the hourly cap", "L;L;L;P", "UpdateBalance|{\"amount\":1,\"type\":\"Adding Zuvo On Complete\",\"symbol\":\"ZVO\"}|No more" },
        { "level credit without a level run", "", "UpdateBalance|{\"amount\":1,\"type\":\"Adding Zuvo On Complete\",\"symbol\":\"ZVO\"}|Play a level" },
        { "second level credit of one run", "L", "UpdateBalance|{\"amount\":1,\"type\":\"Adding Zuvo On Failed\",\"symbol\":\"ZVO\"}|Play a level" },
        { "level credit of a run shorter than its minimum", "S", "UpdateBalance|{\"amount\":1,\"type\":\"Adding Zuvo On Complete\",\"symbol\":\"ZVO\"}|too quickly" },
        { "second tournament fee in one period", "Z;E", "enrollTournament|{}|already enrolled" },
        { "tournament fee without the Zuvo", "", "enrollTournament|{}|You Need 10 ZUVOS to Participate in Tournament" },
        { "tournament credit without enrolment", "", "addZuvo|{\"score\":3000,\"type\":\"t\",\"timestamp\":NOW,\"isTournamentFee\":false}|Enrol in the tournament first." },
        { "tournament credit claimed as a fee", "Z;E", "addZuvo|{\"score\":3000,\"type\":\"t\",\"timestamp\":NOW,\"isTournamentFee\":true}|Tournament fees are paid" },
        { "stale tournament result", "Z;E", "addZuvo|{\"score\":3000,\"type\":\"t\",\"timestamp\":1000,\"isTournamentFee\":false}|too old" },
        { "tournament credit without a recorded run", "Z;E", "addZuvo|{\"score\":3000,\"type\":\"t\",\"timestamp\":NOW,\"isTournamentFee\":false}|Play a tournament run first." },
        { "replayed tournament result", "Z;E;U;T", "addZuvo|{\"score\":3000,\"type\":\"t\",\"timestamp\":NOW,\"isTournamentFee\":false}|already claimed" },
        { "self-referral", "", "RedeemReferral|{\"referralCode\":\"SELF\"}|You cannot use your own referral code." },
        { "unknown referral code", "", "RedeemReferral|{\"referralCode\":\"0000000000000000\"}|Unknown referral code." },
        { "second referral", "R", "RedeemReferral|{\"referralCode\":\"FRIEND\"}|You have already redeemed a referral code." },
        // The points are the sats balance: a client may not change them, whatever the amount.
        { "points added by a client", "W", "addPoint|{\"amount\":5}|Sats are credited and debited by the game's rewards and withdrawals only" },
        { "points subtracted by a client", "W", "subtractPoint|{\"amount\":3}|Sats are credited and debited by the game's rewards and withdrawals only" },
    };

    /// <summary>
    /// Runs one row of Refusals. The setup is a list of shortcut letters split by semicolons; the
    /// refused call is function, JSON arguments and expected text split by bars. In "L;L;L;P" three
    /// runs are credited and a fourth is played but left unclaimed, so the refusal comes from the
    /// hourly cap of 3 and not from a missing run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_claims_change_nothing(string name, string setup, string refused)
    {
        await using var b = await Backend.StartAsync(Settings);
        var me = await b.LoginAsync("me");
        var friend = await b.LoginAsync("friend");
        // Read before the setup, so a setup that moves the clock leaves NOW behind. In "Z;E;U;T"
        // the run takes 60 seconds, and the replay therefore carries a timestamp 60 seconds older
        // than the claim already paid, yet must still be refused as claimed.
        var now = b.Clock.GetUtcNow().ToUnixTimeSeconds().ToString();
        Step Parse(string s)
        {
            // Neither the JSON nor the expected text may contain a bar. Placeholders are swapped
            // in the raw text before parsing: NOW stands unquoted and becomes a number, while SELF
            // and FRIEND sit inside quotes and become strings.
            var parts = s.Split('|');
            var json = parts[1].Replace("NOW", now).Replace("SELF", me.PlayFabId).Replace("FRIEND", friend.PlayFabId);
            return new Step(parts[0], JsonSerializer.Deserialize<JsonElement>(json));
        }
        // Nothing here runs until its letter is looked up. A letter without an entry makes the
        // lookup throw, which fails the row before its refusal is tried.
        var shortcuts = new Dictionary<string, Func<Task>>
        {
            // A drawn spin, paid when it is sats, so the next draw is a new one.
            ["D"] = async () =>
            {
                var spin = (await b.CallAsync(me, "DrawWheelSpin")).GetProperty("spin");
                // The amount comes from the server's own answer, because the claim has to match
                // the spin that was drawn. A spin of another kind is not claimed here.
                if (spin.GetProperty("kind").GetString() == "Money")
                    await Succeed(b, me, "UpdateBalance", new { amount = spin.GetProperty("amount").GetInt32(), type = "SPIN WHEEL", symbol = "BTC" });
            },
            // A wheel prize: a spin the server holds, then its claim.
            ["W"] = async () =>
            {
                // Storing the spin directly avoids depending on what a draw yields. The 5 sats it
                // leaves also mean that the later attempt to subtract 3 cannot fail merely for
                // lack of balance.
                await b.HoldSpinAsync(me, 5);
                await Succeed(b, me, "UpdateBalance", new { amount = 5, type = "SPIN WHEEL", symbol = "BTC" });
            },
            ["F"] = () => Succeed(b, me, "UpdateBalance", new { amount = 10, type = "SHARE ON x", symbol = "BTC", page = "https://x.com/vornblast" }),
            ["L"] = async () =>
            {
                // PlayLevelAsync also advances the clock by the level's minimum. The "S" step
                // starts a run without doing so, which is what provokes the "too quickly" refusal.
                await b.PlayLevelAsync(me);
                await Succeed(b, me, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" });
            },
            ["P"] = () => b.PlayLevelAsync(me),
            ["S"] = () => Succeed(b, me, "startLevelRun", new { level = 1 }),
            ["Z"] = () => b.GrantAsync(me, "ZVO", 15),
            ["E"] = () => Succeed(b, me, "enrollTournament", null),
            ["U"] = async () => Assert.True((await b.TournamentRunAsync(me, 3000)).GetProperty("success").GetBoolean()),
            ["T"] = () => Succeed(b, me, "addZuvo", new { score = 3000, type = "t", timestamp = b.Clock.GetUtcNow().ToUnixTimeSeconds(), isTournamentFee = false }),
            ["R"] = () => Succeed(b, me, "RedeemReferral", new { referralCode = friend.PlayFabId }),
        };
        // Steps run one after another from left to right, since "E" needs the Zuvo that "Z"
        // grants. Dropping empty entries lets a row with an empty setup run no step at all.
        foreach (var s in setup.Split(';', StringSplitOptions.RemoveEmptyEntries)) await shortcuts[s]();
        // Taken after the setup, so that amounts paid on the way do not count as changes made by
        // the refused call.
        var before = await Snapshot(b, me);

        var step = Parse(refused);
        // CallAsync itself asserts status 200 and no script error, so a refusal has to arrive as
        // an ordinary function result.
        var r = await b.CallAsync(me, step.Function, step.Args);

        var text = refused.Split('|')[2];
        // The refusal text is read from errorDetails when that is present, otherwise from data.
        // The next check likewise accepts a result with no success field, but not one where it is
        // true.
        var message = r.TryGetProperty("errorDetails", out var details) ? details.GetString() : r.GetProperty("data").GetString();
        Assert.True(!r.TryGetProperty("success", out var ok) || !ok.GetBoolean(), $"{name}: {r}");
        Assert.Contains(text, message);
        // The ledger count is part of the text, so a payment that was booked and then reversed
        // would fail here even though the balance is the same.
        Assert.Equal(before, await Snapshot(b, me));
    }

    /// <summary>
    /// Walks one player over an hour boundary and then a tournament boundary, testing just before
    /// and exactly on each.
    /// </summary>
    [Fact]
    public async Task Hourly_and_period_allowances_open_again_when_their_period_ends()
    {
        await using var b = await Backend.StartAsync(Settings); // Wednesday 10:00 UTC
        var me = await b.LoginAsync("me");
        var level = new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" };
        for (var i = 0; i < 3; i++)
        {
            await b.PlayLevelAsync(me);
            await Succeed(b, me, "UpdateBalance", level);
        }
        // Leaves a fourth run open and uncredited, so that only the cap can stop the next claim.
        await b.PlayLevelAsync(me);
        b.Clock.Set(new DateTimeOffset(2026, 3, 4, 10, 59, 0, TimeSpan.Zero));
        Assert.False((await b.CallAsync(me, "UpdateBalance", level)).GetProperty("success").GetBoolean());
        // The allowance follows the clock hour: the credits earned after 10:00 are less than sixty
        // minutes old at 11:00, yet a new one is paid.
        b.Clock.Set(new DateTimeOffset(2026, 3, 4, 11, 0, 0, TimeSpan.Zero));
        await Succeed(b, me, "UpdateBalance", level); // the refused run is still open

        // Enough for two enrolments at 10 Zuvo each, one in each tournament period.
        await b.GrantAsync(me, "ZVO", 20);
        await Succeed(b, me, "enrollTournament", null);
        b.Clock.Set(new DateTimeOffset(2026, 3, 8, 23, 59, 59, TimeSpan.Zero)); // Sunday: same tournament
        me = await b.LoginAsync("me"); // the earlier ticket has expired
        Assert.True((await b.CallAsync(me, "isEnrolledInTournament")).GetProperty("success").GetBoolean());
        b.Clock.Set(new DateTimeOffset(2026, 3, 9, 0, 0, 0, TimeSpan.Zero)); // Monday: a new one
        me = await b.LoginAsync("me");
        Assert.False((await b.CallAsync(me, "isEnrolledInTournament")).GetProperty("success").GetBoolean());
        await Succeed(b, me, "enrollTournament", null);
        // Three credits before 11:00 and one after it make 4; the 20 granted are used up by the
        // two fees.
        Assert.Equal(4 + 20 - 20, await b.BalanceAsync(me, "ZVO"));
    }

    [Fact]
    public async Task A_referral_pays_the_redeemer_once_and_grants_the_badge()
    {
        await using var b = await Backend.StartAsync(Settings);
        var me = await b.LoginAsync("me");
        var friend = await b.LoginAsync("friend");
        // The friend is named before the code is redeemed, because the badge's annotation is
        // expected to show that name.
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Friend" }, friend);

        // Sent in lower case, and it must still find the friend's account.
        var r = await b.CallAsync(me, "RedeemReferral", new { referralCode = friend.PlayFabId.ToLowerInvariant() });

        Assert.Equal("referralBadge", r.GetProperty("MyArray")[0].GetProperty("ItemId").GetString());
        Assert.Equal(50, await b.BalanceAsync(me, "BTC"));
        Assert.Equal(0, await b.BalanceAsync(friend, "BTC"));
        var inventory = (await b.ClientAsync("GetUserInventory", new { }, me)).Data.GetProperty("Inventory");
        Assert.Equal("Referred by Friend", inventory[0].GetProperty("Annotation").GetString());
    }

    /// <summary>
    /// Makes a call that has to be accepted. Results with a success field are judged by it; others,
    /// such as a redeemed referral, must hold a non-empty MyArray. A result with neither throws and
    /// so fails the test too.
    /// </summary>
    private static async Task Succeed(Backend b, TestPlayer p, string fn, object? args)
    {
        var r = await b.CallAsync(p, fn, args);
        var done = r.TryGetProperty("success", out var ok) ? ok.GetBoolean() : r.GetProperty("MyArray").GetArrayLength() > 0;
        Assert.True(done, $"{fn}: {r}");
    }

    /// <summary>
    /// Builds one comparable string in the form "BTC=5|ledger=1". The ordering keeps it stable
    /// between reads. Balances are those of the given player, while the ledger count spans all
    /// players, so an entry booked to someone else shows as well.
    /// </summary>
    private static Task<string> Snapshot(Backend b, TestPlayer p) => Task.FromResult(b.Db.Read(c => string.Join(",",
        Storage.Sql.Query(c, null, "SELECT currency, amount FROM balances WHERE player_id=$p ORDER BY currency",
            r => $"{r.GetString(0)}={r.GetInt64(1)}", ("$p", p.PlayFabId)))
        + "|ledger=" + Storage.Sql.Scalar<long>(c, null, "SELECT COUNT(*) FROM ledger")));
}
