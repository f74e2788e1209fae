/*
 * Opens the withdraw panel from the home screen and follows it through connecting a wallet, typing
 * an amount and sending it. The scripted answers and the tutorial count are set before Start, the
 * button click makes the panel read the ledger, and Settle lets those answers arrive. The wallet's
 * own reply is handed to WalletServiceWithdraw as JSON through ConnectionSuccessful, which has to
 * happen before an amount can be sent.
 */
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Rewards;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Account;

/// <summary>The withdraw panel as the home screen builds it, against a scripted backend.</summary>
public sealed class WithdrawPanelTests : AccountTestBase
{
    [Fact]
    public void The_withdraw_button_opens_the_panel_which_reads_the_ledger_and_takes_only_whole_covered_amounts()
    {
        ops["getPoints"] = _ => Answers.Cloud("getPoints", """{"type":"getPoints","success":true,"data":"150"}""");
        // 120 redeemed out of 200 gives the text "120/200" and a slider value of 120 / 200 = 0.6,
        // compared below to three decimals.
        ops["getsatRedeemed"] = _ => Answers.Cloud("getsatRedeemed", """{"type":"getsatRedeemed","success":true,"data":"120"}""");
        ops["GetBalance"] = r => Answers.Cloud("GetBalance", """{"type":"GetBalance","success":true,"data":150}""");
        ops["GetAccountInfo"] = _ => Answers.Ok("""{"AccountInfo":{"PlayFabId":"P1","TitleInfo":{"DisplayName":"Alice"}}}""");
        store.SetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 2); // the info panel is done with
        Start();

        host.ClickButton("ButtonWithdraw");
        Settle();

        Assert.True(Shown(FeaturePanels.WITHDRAW_PANEL));
        Assert.Equal(("150 sats", "120/200"), (TextOf("RedeemSatsTxt"), TextOf("FillText")));
        Assert.Equal(0.6f, host.Find("FillSlider")!.GetComponent<Slider>()!.value, 3);
        Assert.Equal("No ZEBEDEE account linked", TextOf("ZbdTag"));

        // Connected to the wallet, its amount takes a whole number from 1 to the balance, nothing else.
        Assert.Null(host.Find("WalletControls"));
        // Inactive objects are searched too, so the component is found whether or not its object
        // is showing.
        host.FindObjectsOfType<WalletServiceWithdraw>(includeInactive: true).Single()
            .ConnectionSuccessful("""{"success":true,"message":"Connected","data":{"email":"a@example.com","token":"wallet-token-1"}}""");
        Assert.Equal("a@example.com", TextOf("Email_Text"));
        Assert.False(Shown("ButtonConnectWallet"));
        var field = host.Find("Amount")!.GetComponent<InputField>()!;
        var send = host.Find("ButtonWithdrawWallet")!.GetComponent<Button>()!;
        // With a balance of 150 the limits are tested on both sides: 0 and 151 are refused, 1 and
        // 150 accepted. Empty text, fractions, negatives and letters are refused too.
        foreach (var (typed, ok) in new[] { ("", false), ("0", false), ("12.5", false), ("-3", false), ("151", false), ("abc", false), ("1", true), ("150", true) })
        {
            // Setting the text alone updates the button, which is read at once without running a
            // frame.
            field.text = typed;
            Assert.True(ok == send.interactable, $"amount '{typed}'");
        }
    }

    [Fact]
    public void A_lost_wallet_answer_reads_the_balance_back_before_the_button_is_offered_again()
    {
        ops["GetAccountInfo"] = _ => Answers.Ok("""{"AccountInfo":{"PlayFabId":"P1","TitleInfo":{"DisplayName":"Alice"}}}""");
        // A balance of 40 covers the 25 typed below, so the button can be clicked.
        ops["GetBalance"] = r => Answers.Cloud("GetBalance", """{"type":"GetBalance","success":true,"data":40}""");
        // A server error leaves open whether the withdrawal went through, so only a fresh balance
        // can tell what is left to send.
        ops["UserWithdraw"] = _ => Answers.Error(500, "InternalServerError", 1110, "timeout");
        store.SetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 2);
        Start();
        host.ClickButton("ButtonWithdraw");
        Settle();
        var flow = host.FindObjectsOfType<WalletServiceWithdraw>(includeInactive: true).Single();
        flow.ConnectionSuccessful("""{"success":true,"message":"Connected","data":{"email":"a@example.com","token":"wallet-token-2"}}""");
        host.Find("Amount")!.GetComponent<InputField>()!.text = "25";
        // Counted just before the click, because the start-up and the opening panel may have read
        // the balance already.
        int balancesBefore = transport.Functions().Count(f => f == "GetBalance");

        host.ClickButton("ButtonWithdrawWallet");
        Settle();

        Assert.Equal((WalletServiceWithdraw.ERROR, WalletServiceWithdraw.NO_ANSWER), (TextOf("MessageHeaderText"), TextOf("MessageBodyText")));
        var sent = transport.Functions();
        // The order matters: the balance read must come after the withdrawal, or it would show the
        // amount from before it.
        Assert.Equal("UserWithdraw", sent[^2]);
        Assert.Equal("GetBalance", sent[^1]);
        Assert.Equal(balancesBefore + 1, sent.Count(f => f == "GetBalance"));
        Assert.False(flow.busy); // offered again once the balance came back
    }
}
