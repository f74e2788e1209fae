/*
 * Exercises the server's reward rules through its public calls: wheel spins, page visits and
 * referral codes. Each test starts its own backend with the settings built here, logs in fresh
 * players, sends calls and then compares the answers with the balance the server reports. The
 * wheel tests share one path: draw until a sats spin is held, then claim it with "UpdateBalance",
 * with or without the id of that spin. A held spin must be claimed before another can be drawn, so
 * the order of draw and claim matters throughout.
 */
using System.Text.Json;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The server draws the wheel's stop and holds it; "SPIN WHEEL" pays that spin once.
/// Visit rewards pay once per page; referrals once per player, in either direction.</summary>
public sealed class WheelAndVisitTests
{
    /// <summary>
    /// The seed makes the draws repeatable. The request and claim limits are set high so that a
    /// test making dozens of calls is refused by the rule it checks, not by throttling.
    /// </summary>
    private static Dictionary<string, string?> Settings(int seed = 7) => new()
    {
        ["Backend:RateLimitRequests"] = "1000",
        ["Rewards:WheelSeed"] = seed.ToString(),
        ["Rewards:WheelClaimsPerDay"] = "100",
    };

    /// <summary>
    /// Without an id the property is left out of the object altogether rather than sent as null.
    /// The two shapes are different anonymous types, hence the return type object.
    /// </summary>
    private static object Claim(int amount, string? spinId = null) => spinId is null
        ? new { amount, type = "SPIN WHEEL", symbol = "BTC" }
        : new { amount, type = "SPIN WHEEL", symbol = "BTC", spinId };

    /// <summary>Draws until a sats piece is held (the others settle as drawn).</summary>
    private static async Task<JsonElement> DrawSatsAsync(Backend b, TestPlayer p)
    {
        // A sats spin is returned unclaimed, so the server still holds it and the caller decides
        // how to settle it.
        for (var i = 0; i < 50; i++)
        {
            var r = await b.CallAsync(p, "DrawWheelSpin");
            Assert.True(r.GetProperty("success").GetBoolean(), r.ToString());
            var spin = r.GetProperty("spin");
            if (spin.GetProperty("kind").GetString() == "Money") return spin;
        }
        throw new Xunit.Sdk.XunitException("no sats piece in 50 draws");
    }

    [Fact]
    public async Task A_drawn_spin_pays_its_amount_once_and_refuses_a_second_or_forged_claim()
    {
        await using var b = await Backend.StartAsync(Settings());
        var me = await b.LoginAsync("me");
        var spin = await DrawSatsAsync(b, me);
        int amount = spin.GetProperty("amount").GetInt32();
        // Picks the first listed amount that differs from the drawn one: 2 when the draw was 1,
        // otherwise 1.
        int forged = new[] { 1, 2, 5, 10, 20, 50 }.First(a => a != amount);

        // The forged claim goes first on purpose: the correct claim after it still pays, which
        // shows that a refusal does not use up the held spin.
        var wrong = await b.CallAsync(me, "UpdateBalance", Claim(forged));
        var paid = await b.CallAsync(me, "UpdateBalance", Claim(amount, spin.GetProperty("spinId").GetString()));
        var again = await b.CallAsync(me, "UpdateBalance", Claim(amount, spin.GetProperty("spinId").GetString()));

        Assert.False(wrong.GetProperty("success").GetBoolean());
        Assert.Contains($"pays {amount}, not {forged}", wrong.GetProperty("data").GetString());
        Assert.True(paid.GetProperty("success").GetBoolean(), paid.ToString());
        Assert.False(again.GetProperty("success").GetBoolean());
        // One amount, not two: the repeated claim with the same id must leave the balance alone.
        Assert.Equal(amount, await b.BalanceAsync(me, "BTC"));
    }

    [Fact]
    public async Task A_held_spin_is_answered_again_instead_of_drawn_anew()
    {
        await using var b = await Backend.StartAsync(Settings());
        var me = await b.LoginAsync("me");
        var held = await DrawSatsAsync(b, me);

        var again = (await b.CallAsync(me, "DrawWheelSpin")).GetProperty("spin");
        // The amount is the right one here, so the refusal can only come from the unknown spin id.
        var other = await b.CallAsync(me, "UpdateBalance", Claim(held.GetProperty("amount").GetInt32(), "not-this-spin"));

        Assert.Equal(held.GetProperty("spinId").GetString(), again.GetProperty("spinId").GetString());
        Assert.Equal(held.GetProperty("piece").GetInt32(), again.GetProperty("piece").GetInt32());
        Assert.False(other.GetProperty("success").GetBoolean());
        Assert.Equal(0, await b.BalanceAsync(me, "BTC"));
    }

    [Fact]
    public async Task The_seed_fixes_the_draws_and_each_answer_names_its_piece_of_the_table()
    {
        // Each run starts a new backend, so the seeded sequence begins again from its first draw.
        async Task<List<(int Piece, string Kind, int Amount)>> Run()
        {
            await using var b = await Backend.StartAsync(Settings(seed: 42));
            var me = await b.LoginAsync("me");
            var seen = new List<(int, string, int)>();
            for (var i = 0; i < 12; i++)
            {
                var r = await b.CallAsync(me, "DrawWheelSpin");
                var spin = r.GetProperty("spin");
                var piece = spin.GetProperty("piece").GetInt32();
                var table = r.GetProperty("pieces");
                Assert.Equal(8, table.GetArrayLength());
                Assert.Equal(table[piece].GetProperty("kind").GetString(), spin.GetProperty("kind").GetString());
                Assert.Equal(table[piece].GetProperty("amount").GetInt32(), spin.GetProperty("amount").GetInt32());
                seen.Add((piece, spin.GetProperty("kind").GetString()!, spin.GetProperty("amount").GetInt32()));
                // A sats spin must be claimed at once; left held, it would be answered again and
                // the remaining draws would repeat it.
                if (seen[^1].Item2 == "Money") await b.CallAsync(me, "UpdateBalance", Claim(seen[^1].Item3));
            }
            return seen;
        }

        var first = await Run();
        // Lists are compared element by element and tuples by value, so piece, kind and amount
        // must match in the same order.
        Assert.Equal(first, await Run());
        Assert.True(first.Select(s => s.Piece).Distinct().Count() > 2, "the draw should vary");
    }

    [Fact]
    public async Task Each_visit_page_pays_once()
    {
        await using var b = await Backend.StartAsync(Settings());
        var me = await b.LoginAsync("me");
        // Type and amount are the same for both pages, so the page alone tells one visit from
        // another.
        object Visit(string page) => new { amount = 10, type = "SHARE ON x", symbol = "BTC", page };

        var x = await b.CallAsync(me, "UpdateBalance", Visit("https://x.com/vornblast"));
        var tube = await b.CallAsync(me, "UpdateBalance", Visit("https://www.youtube.com/@vornblast"));
        var xAgain = await b.CallAsync(me, "UpdateBalance", Visit("https://x.com/vornblast"));

        Assert.True(x.GetProperty("success").GetBoolean());
        Assert.True(tube.GetProperty("success").GetBoolean());
        Assert.False(xAgain.GetProperty("success").GetBoolean());
        // Two pages at 10 each; the repeated visit adds nothing.
        Assert.Equal(20, await b.BalanceAsync(me, "BTC"));
    }

    [Fact]
    public async Task Two_players_may_redeem_each_others_codes_once_each()
    {
        await using var b = await Backend.StartAsync(Settings());
        var amy = await b.LoginAsync("amy");
        var bob = await b.LoginAsync("bob");

        var amyRedeems = await b.CallAsync(amy, "RedeemReferral", new { referralCode = bob.PlayFabId });
        var bobRedeems = await b.CallAsync(bob, "RedeemReferral", new { referralCode = amy.PlayFabId });
        var amyAgain = await b.CallAsync(amy, "RedeemReferral", new { referralCode = bob.PlayFabId });

        // The outcome is read from the array's length: one entry for an accepted code, none for a
        // refused one.
        Assert.Equal(1, amyRedeems.GetProperty("MyArray").GetArrayLength());
        Assert.Equal(1, bobRedeems.GetProperty("MyArray").GetArrayLength());
        Assert.Equal(0, amyAgain.GetProperty("MyArray").GetArrayLength());
        Assert.Equal(50, await b.BalanceAsync(amy, "BTC"));
        Assert.Equal(50, await b.BalanceAsync(bob, "BTC"));
    }
}
