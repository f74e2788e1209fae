/*
 * Checks that credits, claims, withdrawals, enrolments and score submissions survive a lost or
 * late answer. Each test starts a real server through RewardRig, logs in a player, brings the game
 * to the point just before the call, arms a fault for that one cloud function and then acts as the
 * player would. It waits for the game's own final state and compares the server's ledger with the
 * figures the game has stored. Faults must be armed last, so the preparation runs undisturbed.
 * After an await the rig's host has to be made current again, because its services are per thread.
 */
using System.Net;
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Rewards;
using VornBlast.Game.Rewards.Wheel;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.UI;
using VornBlast.Server.Storage;
using Wheel = VornBlast.Game.Rewards.Wheel.WheelController;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>
/// The game against the real service with one request spoiled on its way (dropped before the
/// server, its answer dropped, cut in half, or 2 s late), one call family at a time: nothing is
/// lost, nothing is paid twice, what the game shows ends equal to the server's figures, and the
/// player is told what happened.
/// </summary>
public sealed class LostAnswerTests
{
    /// <summary>
    /// The withdrawal tests win no level beforehand, so the payout hold is set to 0 wins. The level
    /// and tournament tests report a win or a score without sending a replay, which is why those
    /// claims are trusted here.
    /// </summary>
    static readonly Dictionary<string, string?> Settings = new()
    {
        ["Rewards:PayoutHoldLevelWins"] = "0",
        ["Replays:TrustClaimedScores"] = "true", // the submission's replay check is the server's own suite
        ["Replays:TrustLevelOutcomes"] = "true", // and so is the level credit's
    };

    public static TheoryData<Fault> Faults => new() { Fault.DropBefore, Fault.DropAfter, Fault.CutMidAnswer, Fault.Delay2s };

    /// <summary>
    /// Reads the ledger straight from the server's database, past the game and its faulty
    /// connection, so it can serve as the reference figure.
    /// </summary>
    static long ServerBalance(RewardRig rig, string player, string currency) =>
        rig.Server<Database>().Read(c => VornBlast.Server.Money.Ledger.Balance(c, null, player, currency));

    /// <summary>
    /// Credits the player inside the server's own write transaction. The game is not told, so its
    /// stored figure catches up only when the balances are next read.
    /// </summary>
    static async Task GrantAsync(RewardRig rig, string player, string currency, long amount)
    {
        await rig.Server<Database>().WriteAsync((c, tx) => rig.Server<VornBlast.Server.Money.Ledger>().Apply(c, tx, player, currency, amount, "test-grant"));
        rig.Host.MakeCurrent();
    }

    /// <summary>Reads both balances as the game does; the screens show these stored figures.</summary>
    static void ReadBalances(RewardRig rig)
    {
        rig.Cloud.GetBalance(CryptoSymbol.BTC);
        rig.Cloud.GetBalance(CryptoSymbol.ZVO);
        rig.Settle();
    }

    /// <summary>
    /// Settles first, because a balance read still under way would leave an old figure in the
    /// store. The stored floats are cast to long, which is exact for the small whole amounts used
    /// here.
    /// </summary>
    static void AssertScreenTrue(RewardRig rig, string player)
    {
        rig.Settle();
        Assert.Equal(ServerBalance(rig, player, "BTC"), (long)rig.Store.GetFloat(CryptoSymbol.BTC));
        Assert.Equal(ServerBalance(rig, player, "ZVO"), (long)rig.Store.GetFloat(CryptoSymbol.ZVO));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Level_end_credit(Fault fault)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("credit-" + fault);
        ShellServices.Spawn(rig.Host);
        LevelDialogTemplates.Register();
        var dialogs = DialogTemplates.SpawnController(rig.Host, withBackKeyQuit: false);
        // Routes the level-end credit through this rig's cloud client. The seam is static and
        // outlives the test, hence the Reset at the end.
        LevelEndSeams.updateBalance = (s, a, t, o) => rig.Cloud.UpdateBalance(s, a, t, o);
        string? run = null;
        rig.Cloud.StartLevelRun(1, false, id => run = id);
        rig.Until(() => run != null);
        // Moves the server's clock past the minimum time for level 1, so the win is not reported
        // earlier than the server's options allow.
        rig.ServerClock.Advance(rig.Server<VornBlast.Server.LevelRuns.LevelRunOptions>().Minimum(1));

        rig.Faults.Arm("ExecuteCloudScript", "UpdateBalance", fault);
        var d = (CompleteDialog)dialogs.GetDialog(DialogType.Complete);
        d.isWin = true;
        dialogs.ShowDialog(d, DialogShow.REPLACE_CURRENT);
        var saidPending = false;
        // The pending text is gone again by the time the outcome arrives, so it is sampled on
        // every pass and latched with |=.
        rig.Until(() =>
        {
            saidPending |= d.zuvoStatus!.gameObject.activeSelf && d.zuvoStatus.text == CloudScript.PENDING_CREDIT;
            return d.zuvoOutcome != null;
        });

        Assert.Equal(1, rig.Faults.Spoiled);
        Assert.True(d.zuvoOutcome!.credited, d.zuvoOutcome.message);
        Assert.True(saidPending, "the dialog never said the credit was pending");
        Assert.True(d.zuvoCredited!.activeInHierarchy);
        Assert.False(d.zuvoStatus!.gameObject.activeSelf);
        // Exactly 1 ZVO: with DropAfter the server has already paid when the resend arrives, and a
        // second payment would make it 2.
        Assert.Equal(1, ServerBalance(rig, me, "ZVO"));
        AssertScreenTrue(rig, me);
        LevelEndSeams.Reset();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Wheel_claim(Fault fault)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("wheel-" + fault);
        ShellServices.Spawn(rig.Host);
        // The spin is held on the server before the wheel is built, so ButtonSpin gets a known
        // prize of 5 rather than a random one.
        await rig.HoldSpinAsync(5); // the draw answers the held spin
        rig.Host.MakeCurrent();
        var wheel = WheelPanel.Build(UiFactory.Canvas("TestPanels", 90, rig.Host).transform);
        wheel.WheelPanel!.SetActive(true);
        rig.Host.Tick();
        rig.Host.ClickButton("ButtonSpin");
        rig.Until(() => wheel.popupPanel.activeSelf);
        ReadBalances(rig);

        rig.Faults.Arm("ExecuteCloudScript", "UpdateBalance", fault);
        rig.Host.ClickButton("ButtonClaim");
        // The toast may be showing already or still be waiting behind others, so both places are
        // searched.
        rig.Until(() => Toast.instance!.currentMessage == "+5 sats" || Toast.instance.queue.Any(t => t.msg == "+5 sats"));

        Assert.Equal(1, rig.Faults.Spoiled);
        Assert.Equal(1, wheel.confettiEffect!.plays);
        Assert.Equal(5, ServerBalance(rig, me, "BTC"));
        AssertScreenTrue(rig, me);
    }

    public static TheoryData<Fault, bool, string> EveryResendLost => new()
    {
        // how every send of the claim is lost, whether the prize was paid, what the player reads
        { Fault.DropBefore, false, Wheel.CLAIM_AGAIN },
        { Fault.DropAfter, true, "+5 sats" },
    };

    /// <summary>No send of the claim is answered: the game reads the held spin and the balances.
    /// A spin still held was not paid and is offered again; one gone was paid.</summary>
    [Theory]
    [MemberData(nameof(EveryResendLost))]
    public async Task Wheel_claim_whose_every_answer_is_lost(Fault fault, bool paid, string told)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        var me = rig.Login("wheel-lost-" + fault);
        ShellServices.Spawn(rig.Host);
        await rig.HoldSpinAsync(5);
        rig.Host.MakeCurrent();
        var wheel = WheelPanel.Build(UiFactory.Canvas("TestPanels", 90, rig.Host).transform);
        wheel.WheelPanel!.SetActive(true);
        rig.Host.Tick();
        rig.Host.ClickButton("ButtonSpin");
        rig.Until(() => wheel.popupPanel.activeSelf);
        ReadBalances(rig);

        // The fault covers as many sends as the client makes for this call, so none is answered.
        // With one fewer, the last send would get through and the test would match the
        // single-fault one.
        rig.Faults.Arm("ExecuteCloudScript", "UpdateBalance", fault, times: PlayFabClient.FEW_ATTEMPTS);
        rig.Host.ClickButton("ButtonClaim");
        bool Told() => Toast.instance!.currentMessage == told || Toast.instance.queue.Any(t => t.msg == told);
        // The message alone is not enough: the wait also needs every open call to be finished, so
        // that the balances compared below are final.
        rig.Until(() => Told() && rig.Client.OpenCalls == 0);

        Assert.Equal(PlayFabClient.FEW_ATTEMPTS, rig.Faults.Spoiled);
        // With DropBefore no send reached the server, so 0 was paid; with DropAfter the first one
        // did, so 5 was paid, and the later sends added nothing.
        Assert.Equal(paid ? 5 : 0, ServerBalance(rig, me, "BTC"));
        Assert.Equal(paid ? 1 : 0, wheel.confettiEffect!.plays);
        Assert.Equal(!paid, wheel.popupPanel.activeSelf); // the unpaid prize can be claimed again
        AssertScreenTrue(rig, me);
        if (paid) return;
        // The armed faults are used up by now, so this second claim goes through and pays the spin
        // that is still held.
        rig.Host.ClickButton("ButtonClaim");
        rig.Until(() => Toast.instance!.currentMessage == "+5 sats" || Toast.instance.queue.Any(t => t.msg == "+5 sats"));
        Assert.Equal(5, ServerBalance(rig, me, "BTC"));
        AssertScreenTrue(rig, me);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Zebedee_withdrawal(Fault fault)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("zbd-" + fault);
        await GrantAsync(rig, me, "BTC", 50);
        rig.Host.MakeCurrent(); // the host's services are per thread, and the await may have moved on
        var zbd = new GameObject("ZBD", rig.Host).AddComponent<ZBDLoginController>();
        zbd.StartLogin();
        // The consent is given on the address the game last opened in its browser, and the
        // resulting link is raised as if the system had delivered it. The fault's number in the
        // name keeps the cases on separate accounts.
        rig.Links.Raise(await rig.ConsentAsync(rig.Browser.Last, "lost_" + (int)fault));
        rig.Host.MakeCurrent();
        rig.Until(() => zbd.LoggedIn);
        var ledger = new GameObject("Backend", rig.Host).AddComponent<PlayfabGameController>().ledger;
        ledger.ErrorMsg = new GameObject("ErrorMsg", rig.Host).AddComponent<Text>();
        rig.Host.Tick();
        // Opening the panel makes the ledger read the player's sats; without it, Totalsats would
        // not hold the 50 that WithdrawAll is to send.
        ledger.OnOpenWithdrawPanel();
        rig.Settle();
        Assert.Equal(50, ledger.Totalsats);

        rig.Faults.Arm("ExecuteCloudScript", "withdraw", fault);
        ledger.WithdrawAll();
        rig.Until(() => !ledger.withdrawInFlight);

        Assert.Equal(1, rig.Faults.Spoiled);
        Assert.StartsWith("50 sats sent to your ZEBEDEE account", ledger.ErrorMsg.text);
        Assert.Equal(0, ServerBalance(rig, me, "BTC"));
        // A zero balance shows that the sats left, but only the row count shows that they left as
        // one payout and not as none or two.
        Assert.Equal(1, rig.Server<Database>().Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM payouts WHERE player_id=$p", ("$p", me))));
        AssertScreenTrue(rig, me);
        // The ledger's own fields have to agree as well: nothing left to withdraw and the full 50
        // counted as redeemed.
        Assert.Equal((0, 50), (ledger.Totalsats, ledger.satsRedeemed));
    }

    public static TheoryData<Fault, long> EveryWithdrawAnswerLost => new()
    {
        // how every send is lost, the sats the server holds afterwards
        { Fault.DropBefore, 50 },
        { Fault.DropAfter, 0 },
    };

    /// <summary>No send of the withdrawal is answered: the game says it may or may not have gone
    /// through and reads every figure back, the header's sats among them.</summary>
    [Theory]
    [MemberData(nameof(EveryWithdrawAnswerLost))]
    public async Task Zebedee_withdrawal_whose_every_answer_is_lost(Fault fault, long heldAfter)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        var me = rig.Login("zbd-lost-" + fault);
        await GrantAsync(rig, me, "BTC", 50);
        rig.Host.MakeCurrent();
        var zbd = new GameObject("ZBD", rig.Host).AddComponent<ZBDLoginController>();
        zbd.StartLogin();
        rig.Links.Raise(await rig.ConsentAsync(rig.Browser.Last, "lostall_" + (int)fault));
        rig.Host.MakeCurrent();
        rig.Until(() => zbd.LoggedIn);
        var ledger = new GameObject("Backend", rig.Host).AddComponent<PlayfabGameController>().ledger;
        ledger.ErrorMsg = new GameObject("ErrorMsg", rig.Host).AddComponent<Text>();
        rig.Host.Tick();
        ledger.OnOpenWithdrawPanel();
        // The balances are read before the fault is armed, so the game starts from a correct 50
        // and any difference afterwards comes from the lost withdrawal.
        ReadBalances(rig);

        rig.Faults.Arm("ExecuteCloudScript", "withdraw", fault, times: PlayFabClient.FEW_ATTEMPTS);
        ledger.WithdrawAll();
        rig.Until(() => !ledger.withdrawInFlight);

        Assert.Equal(PlayFabClient.FEW_ATTEMPTS, rig.Faults.Spoiled);
        // The message is the same in both cases, because without an answer the game cannot know
        // whether the withdrawal went through. Only the figures read back tell them apart: 50
        // still held, or 0.
        Assert.Equal(SatsLedger.NO_ANSWER, ledger.ErrorMsg.text);
        Assert.Equal(heldAfter, ServerBalance(rig, me, "BTC"));
        AssertScreenTrue(rig, me);
        Assert.Equal(heldAfter, ledger.Totalsats);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Wallet_withdrawal(Fault fault)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("wallet-" + fault);
        await GrantAsync(rig, me, "BTC", 50);
        var token = await WalletTokenAsync(rig, $"lost{(int)fault}@example.com");
        rig.Host.MakeCurrent();
        ReadBalances(rig);

        rig.Faults.Arm("ExecuteCloudScript", "UserWithdraw", fault);
        LeaderBoard.ResponseData? answer = null;
        PlayFabError? error = null;
        rig.Cloud.UserWithdraw(token, "20", "BTC", r => answer = r, e => error = e);
        // Either callback ends the wait, so a reported error shows up in the Assert.Null below
        // rather than as a wait that runs out.
        rig.Until(() => answer != null || error != null);

        Assert.Equal(1, rig.Faults.Spoiled);
        Assert.Null(error);
        Assert.True(answer!.success, answer.data);
        Assert.Equal("Withdrawal of 20 sats sent to your Zuvo wallet.", answer.data);
        // 50 - 20 = 30; a resend that was paid again would leave 10.
        Assert.Equal(30, ServerBalance(rig, me, "BTC"));
        AssertScreenTrue(rig, me);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Enrolment(Fault fault)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("enrol-" + fault);
        await GrantAsync(rig, me, "ZVO", 15);

        rig.Faults.Arm("ExecuteCloudScript", "enrollTournament", fault);
        LeaderBoard.ResponseData? answer = null;
        rig.Cloud.EnrollTournament(r => answer = r, e => throw new Xunit.Sdk.XunitException("enrolment failed: " + e));
        rig.Until(() => answer != null);

        Assert.Equal(1, rig.Faults.Spoiled);
        Assert.True(answer!.success, answer.data);
        Assert.StartsWith("Enrolled until", answer.data);
        // One enrolment takes 10 of the 15 ZVO. The 5 left would not cover a second one, so a
        // resend has to be answered with the first result to report success.
        Assert.Equal(5, ServerBalance(rig, me, "ZVO"));
        AssertScreenTrue(rig, me);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Tournament_submission(Fault fault)
    {
        await using var rig = await RewardRig.StartAsync(settings: Settings);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var me = rig.Login("submit-" + fault);
        // 10 ZVO is exactly the price of one enrolment, which the call below spends before the
        // fault is armed.
        await GrantAsync(rig, me, "ZVO", 10);
        Assert.True(rig.Call("enrollTournament").GetProperty("success").GetBoolean());
        string? run = null;
        rig.Cloud.StartLevelRun(1, true, id => run = id);
        rig.Until(() => run != null);
        // The run gets 60 s on the server's clock between its start and the submitted score,
        // without the test having to wait.
        rig.ServerClock.Advance(TimeSpan.FromSeconds(60));

        rig.Faults.Arm("ExecuteCloudScript", "submitTournamentScore", fault);
        LeaderBoard.ResponseData? answer = null;
        rig.Cloud.SubmitTournamentScore(run!, 9000, r => answer = r, e => throw new Xunit.Sdk.XunitException("submission failed: " + e));
        rig.Until(() => answer != null);

        Assert.Equal(1, rig.Faults.Spoiled);
        Assert.True(answer!.success, answer.data); // the first judgement, not "already submitted"
        // Read as a nullable value, so a run without a recorded score gives null and fails the
        // comparison instead of passing for a number.
        var recorded = rig.Server<Database>().Read(c => c.Scalar<long?>(null, "SELECT score FROM level_runs WHERE id=$r", ("$r", run!)));
        Assert.Equal(9000, recorded);
        AssertScreenTrue(rig, me);
    }

    /// <summary>
    /// Logs in to the wallet as its web page does, by posting the form, and takes the token from
    /// the redirect instead of following it. The answer is percent-encoded JSON in the response
    /// parameter of the Location header.
    /// </summary>
    static async Task<string> WalletTokenAsync(RewardRig rig, string email)
    {
        const string redirect = "app://vornblast/connect";
        var res = await rig.Web.PostAsync(new Uri(rig.BaseUrl, "wallet/login"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["apiKey"] = "qsu", ["redirectUrl"] = redirect, ["email"] = email,
        }));
        rig.Host.MakeCurrent();
        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        var location = res.Headers.Location!.OriginalString;
        // The redirect address has 23 characters and "?response=" has 10, so the JSON starts at
        // index 33. This relies on response being the first and only parameter.
        var reply = JsonDocument.Parse(Uri.UnescapeDataString(location[(redirect.Length + "?response=".Length)..])).RootElement;
        return reply.GetProperty("data").GetProperty("token").GetString()!;
    }
}
