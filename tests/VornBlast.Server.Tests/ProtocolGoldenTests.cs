/*
 * Plays one long session against a test backend and records each named exchange through the local
 * function Rec, which checks request and answer against the schema before handing them to the
 * recorder. The steps depend on each other: logins, grants, runs, the wheel spin and the account
 * link set up state that later calls read, so moving one can change later golden answers. Values
 * that differ between runs are given placeholders before the exchanges carrying them are recorded.
 * The clock is moved forward for play time and then set back, which keeps recorded instants
 * stable. The comparison with the golden files and the protocol document comes last.
 */
using System.Text.Json.Nodes;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>
/// One scripted session of two players, as the game would speak it, through every operation
/// and every cloud function. Each exchange is checked against the published description
/// and against its golden file; docs/PROTOCOL.md shows the same examples.
/// </summary>
public sealed class ProtocolGoldenTests
{
    /// <summary>
    /// The login sends all these flags, with only GetUserVirtualCurrency true. Adding or reordering
    /// a name changes the recorded request.
    /// </summary>
    private static readonly string[] InfoFlags =
    [
        "GetUserAccountInfo", "GetUserInventory", "GetUserVirtualCurrency", "GetUserData", "GetUserReadOnlyData",
        "GetCharacterInventories", "GetCharacterList", "GetTitleData", "GetPlayerStatistics", "GetPlayerProfile",
    ];

    /// <summary>
    /// Sent in full as the leaderboard's ProfileConstraints, with only ShowDisplayName true.
    /// </summary>
    private static readonly string[] ProfileFlags =
    [
        "ShowDisplayName", "ShowCreated", "ShowOrigination", "ShowLastLogin", "ShowBannedUntil", "ShowStatistics",
        "ShowCampaignAttributions", "ShowPushNotificationRegistrations", "ShowLinkedAccounts", "ShowContactEmailAddresses",
        "ShowTotalValueToDateInUsd", "ShowValuesToDate", "ShowTags", "ShowLocations", "ShowAvatarUrl", "ShowMemberships",
        "ShowExperimentVariants",
    ];

    [Fact]
    public async Task Every_operation_and_function_answers_as_recorded_and_as_published()
    {
        // the wire of a recorded score; replays are checked elsewhere
        await using var b = await Backend.StartAsync(new() { ["Rewards:WheelSeed"] = "3", ["Replays:TrustClaimedScores"] = "true" });
        var g = new GoldenRecorder();
        // Takes a call already started, so an exchange that had to be inspected first can be
        // passed in with Task.FromResult. The name identifies the golden example; a suffix such as
        // ".NotEnrolled" keeps a second example of the same operation apart.
        async Task<Exchange> Rec(string name, Task<Exchange> call)
        {
            var x = await call;
            // The schema is chosen by the last segment of the path, not by the example's name, so
            // cloud functions are checked under the operation that carries them.
            var op = x.Path.Split('/').Last();
            // An InvalidParams example breaks the request schema on purpose, so only its answer is
            // checked. The exemption hangs on the name's ending.
            if (!name.EndsWith(".InvalidParams", StringComparison.Ordinal)) WireSchema.AssertValidRequest(op, x.RequestJson);
            WireSchema.AssertValidAnswer(op, (int)x.Status, x.AnswerJson);
            g.Record(name, x);
            return x;
        }

        // Login, as the game sends it: the combined-info flags with the virtual currencies.
        var info = new JsonObject();
        foreach (var f in InfoFlags) info[f] = f == "GetUserVirtualCurrency";
        var login = await b.ClientAsync("LoginWithCustomID",
            new JsonObject { ["TitleId"] = b.TitleId, ["CustomId"] = "device-alice", ["CreateAccount"] = true, ["InfoRequestParameters"] = info }.ToJsonString());
        // Built from the raw answer because the login exchange itself is to be recorded; bob's
        // login is not, so the helper serves for him.
        var alice = new TestPlayer("device-alice", login.Data.GetProperty("PlayFabId").GetString()!, login.Data.GetProperty("SessionTicket").GetString()!);
        g.Player(alice, "alice");
        await Rec("LoginWithCustomID", Task.FromResult(login));
        var bob = await b.LoginAsync("device-bob");
        g.Player(bob, "bob");

        await Rec("GetAccountInfo", b.ClientAsync("GetAccountInfo", new { }, alice));
        await Rec("UpdateUserTitleDisplayName", b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Alice" }, alice));
        // Alice already holds "Alice", so this shows that a name differing only in case counts as
        // taken.
        await Rec("UpdateUserTitleDisplayName.NameNotAvailable", b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "ALICE" }, bob));
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Bob" }, bob);

        // Balances: the level reward, a fetch, the tournament fee and a tournament credit.
        await Rec("createUser", b.RunAsync(alice, "createUser"));
        // Called outside Rec, so that the run id, seed and random state can be read from the
        // answer and given placeholders before it is recorded.
        var run = await b.RunAsync(alice, "startLevelRun", new { level = 1, tournament = false });
        g.Replace(run.Result.GetProperty("data").GetString()!, "<level run id>");
        g.Replace(run.Result.GetProperty("start").GetProperty("seed").GetString()!, "<seed>");
        g.Replace(run.Result.GetProperty("start").GetProperty("rng").GetString()!, "<random state of the seed>");
        await Rec("startLevelRun", Task.FromResult(run));
        b.Clock.Advance(TimeSpan.FromMinutes(2)); // the level played
        await Rec("UpdateBalance", b.RunAsync(alice, "UpdateBalance", new { amount = 1, type = "Adding Zuvo On Complete", symbol = "ZVO" }));
        b.Clock.Set(Backend.DefaultStart); // the later examples keep their instants
        await Rec("GetBalance", b.RunAsync(alice, "GetBalance", new { symbol = "ZVO" }));
        // Puts ZVO on the balance ahead of the enrollment, which charges a fee. It comes after the
        // GetBalance example, whose recorded amount would otherwise change.
        await b.GrantAsync(alice, "ZVO", 20);
        // The same question is recorded on both sides of enrollTournament, once for each answer,
        // so these three lines must keep their order.
        await Rec("isEnrolledInTournament.NotEnrolled", b.RunAsync(alice, "isEnrolledInTournament", null, playStream: true));
        await Rec("enrollTournament", b.RunAsync(alice, "enrollTournament"));
        await Rec("isEnrolledInTournament", b.RunAsync(alice, "isEnrolledInTournament", null, playStream: true));
        await Rec("getTournament", b.RunAsync(alice, "getTournament"));
        // Not recorded, since startLevelRun already has its example; the score submission needs
        // the run's id.
        var tournamentRun = (await b.CallAsync(alice, "startLevelRun", new { level = 1, tournament = true })).GetProperty("data").GetString()!;
        g.Replace(tournamentRun, "<tournament run id>");
        b.Clock.Advance(TimeSpan.FromSeconds(75)); // the run played
        await Rec("submitTournamentScore", b.RunAsync(alice, "submitTournamentScore", new { runId = tournamentRun, score = 3200 }));
        b.Clock.Set(Backend.DefaultStart);
        // The timestamp comes from the backend's clock, just set back to its start, so the
        // recorded number is the same on each run.
        await Rec("addZuvo", b.RunAsync(alice, "addZuvo", new { score = 3200, type = "tournament", timestamp = b.Clock.GetUtcNow().ToUnixTimeSeconds(), isTournamentFee = false }));

        // The wheel: the server draws and holds the spin, the claim pays that spin.
        var wheel = await b.RunAsync(alice, "DrawWheelSpin");
        var spin = wheel.Result.GetProperty("spin");
        g.Replace(spin.GetProperty("spinId").GetString()!, "<spinId>");
        await Rec("DrawWheelSpin", Task.FromResult(wheel));
        Assert.Equal("Money", spin.GetProperty("kind").GetString()); // the seed draws a sats piece, so the claim is shown too
        // Amount and spin id are taken from the draw above, so the claim matches the spin the
        // server holds. Another wheel seed could draw a different piece and fail the assert before
        // this.
        await Rec("UpdateBalance.SpinWheel", b.RunAsync(alice, "UpdateBalance",
            new { amount = spin.GetProperty("amount").GetInt32(), type = "SPIN WHEEL", symbol = "BTC", spinId = spin.GetProperty("spinId").GetString() }));

        // Scores and boards.
        await Rec("UpdateHighScore", b.RunAsync(alice, "UpdateHighScore", new { amount = 1500 }));
        await Rec("UpdatePlayerStatistics", b.ClientAsync("UpdatePlayerStatistics",
            new { Statistics = new[] { new { StatisticName = "PlayerScore", Value = 1500 } } }, alice));
        // Gives the board two entries with a clear order, 1500 for alice above 900 for bob, before
        // it is fetched.
        await b.ScoreAsync(alice, 1500);
        await b.ScoreAsync(bob, 900);
        var profile = new JsonObject();
        foreach (var f in ProfileFlags) profile[f] = f == "ShowDisplayName";
        await Rec("GetLeaderboard", b.ClientAsync("GetLeaderboard", new JsonObject
        {
            ["StatisticName"] = "PlayerScore", ["StartPosition"] = 0, ["MaxResultsCount"] = 50, ["ProfileConstraints"] = profile,
        }.ToJsonString(), alice));
        await Rec("GetLeaderboardAroundPlayer", b.ClientAsync("GetLeaderboardAroundPlayer",
            new { StatisticName = "PlayerScoreDaily", MaxResultsCount = 1 }, alice));
        // Same body as the request before; only the caller differs.
        await Rec("GetLeaderboardAroundPlayer.NotOnBoard", b.ClientAsync("GetLeaderboardAroundPlayer",
            new { StatisticName = "PlayerScoreDaily", MaxResultsCount = 1 }, bob));

        // The points ledger and the ZEBEDEE withdrawal.
        await b.GrantAsync(alice, "BTC", 140);
        await Rec("addPoint", b.RunAsync(alice, "addPoint", new { amount = 10 }));
        await Rec("subtractPoint", b.RunAsync(alice, "subtractPoint", new { amount = 5 }));
        await Rec("getPoints", b.RunAsync(alice, "getPoints", null, playStream: true));
        // Must run before getUserData links the account. The identical call after the link is
        // recorded as the plain "withdraw".
        await Rec("withdraw.LoginWithZebedee", b.RunAsync(alice, "withdraw", new { amount = 30 }));
        // In PKCE the challenge goes with the authorization and the verifier with the exchange,
        // where the server checks that they belong together. Both verifier and code are new on
        // each run, hence the placeholders.
        var (verifier, challenge) = Zbd.Pkce();
        var code = await Zbd.AuthorizeAsync(b, challenge, "alice_zbd", "alice@example.com");
        g.Replace(verifier, "<code_verifier>");
        g.Replace(code, "<authorization code>");
        await Rec("getUserData", b.RunAsync(alice, "getUserData", Zbd.Exchange(verifier, code), playStream: true));
        await Rec("withdraw", b.RunAsync(alice, "withdraw", new { amount = 30 }));
        await Rec("getsatRedeemed", b.RunAsync(alice, "getsatRedeemed", null, playStream: true));
        await Rec("hasDayPassed", b.RunAsync(alice, "hasDayPassed"));
        await Rec("setsatRedeemed", b.RunAsync(alice, "setsatRedeemed"));

        // Referral, the maker's wallet and the inventory.
        await Rec("RedeemReferral", b.RunAsync(alice, "RedeemReferral", new { referralCode = bob.PlayFabId }, playStream: true));
        // Repeats the call just made with the same code, to record the answer to a second
        // redemption.
        await Rec("RedeemReferral.Again", b.RunAsync(alice, "RedeemReferral", new { referralCode = bob.PlayFabId }, playStream: true));
        var token = await WalletLogin.TokenAsync(b, "alice@example.com");
        g.Replace(token, "<wallet token>");
        // The amount is a string here, while withdraw sends a number; the recorded request keeps
        // that difference.
        await Rec("UserWithdraw", b.RunAsync(alice, "UserWithdraw", new { token, amount = "25", symbol = "BTC" }));
        await Rec("GetUserInventory", b.ClientAsync("GetUserInventory", new { }, alice));

        // Errors.
        await Rec("GetAccountInfo.NotAuthenticated", b.ClientAsync("GetAccountInfo", new { }));
        // CreateAccount is text where the login above sends a boolean.
        await Rec("LoginWithCustomID.InvalidParams", b.ClientAsync("LoginWithCustomID", new { TitleId = b.TitleId, CustomId = "x", CreateAccount = "yes" }));
        await Rec("ExecuteCloudScript.CloudScriptNotFound", b.RunAsync(alice, "mintSats", new { amount = 1000 }));

        // Keep these two checks last: the names gather as the session runs, and an exchange
        // recorded after them would be compared with nothing.
        g.AssertAllMatch();
        ProtocolDocument.Check(g.Names);
    }
}
