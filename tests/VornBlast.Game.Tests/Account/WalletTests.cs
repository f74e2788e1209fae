/*
 * Checks how the balance component moves a balance from a backend answer into the store, its event
 * and the labels. Start builds the home screen with the one shared WalletWithdraw instance; a test
 * then calls GetBalance on it, or LevelEndSeams for a credit, and uses Settle to let the answers
 * in. Handlers set before Start also answer the start-up's own balance reads, while those set
 * after it affect only later calls.
 */
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Account;

/// <summary>The balance component: the stored balances, the event, and the Zuvo label.</summary>
public sealed class WalletTests : AccountTestBase
{
    [Fact]
    public void A_sats_answer_is_stored_raises_the_event_once_and_rewrites_the_zuvo_label_with_the_unchanged_zuvo()
    {
        Start();
        // Stored after Start, so the start-up's balance reads can't overwrite the 3.
        store.SetFloat(CryptoSymbol.ZVO, 3);
        var zuvo = host.Find(FirstSceneController.ZUVO_TEXT_DISPLAY)!.GetComponent<Text>()!;
        // A wrong text makes the rewrite visible: the Zuvo balance itself doesn't change, so a
        // label left alone would still say "stale".
        zuvo.text = "stale";
        int raised = 0;
        // Attached after Start, so that only the fetch below is counted.
        WalletWithdraw.currencyupdate += () => raised++;
        ops["GetBalance"] = _ => Answers.Cloud("GetBalance", """{"type":"GetBalance","success":true,"data":25}""");
        using var log = Engine.Log.Capture();

        WalletWithdraw.Instance!.GetBalance(CryptoSymbol.BTC);
        Settle();

        // the balances are diagnostics, not errors
        Assert.Contains((Engine.LogLevel.Debug, "SAT HERE 25"), log.Entries);
        Assert.DoesNotContain(log.Entries, e => e.Item1 == Engine.LogLevel.Error);

        Assert.Equal((25f, 1), (store.GetFloat(CryptoSymbol.BTC), raised));
        Assert.Equal(25f, WalletWithdraw.Instance.amount);
        Assert.Equal("3", zuvo.text);
        // The sats label follows a frame later, while the Zuvo label is already right when the
        // answer has been handled.
        host.Tick();
        Assert.Equal("25", TextOf("SatsText"));
    }

    [Fact]
    public void A_failed_balance_fetch_keeps_the_stored_value_and_the_labels()
    {
        store.SetFloat(CryptoSymbol.ZVO, 8);
        // Set before Start, so the start-up's own fetches are the ones that fail.
        ops["GetBalance"] = _ => Answers.Error(500, "InternalServerError", 1123, "down");
        Start();
        host.Tick();

        Assert.Equal(8f, store.GetFloat(CryptoSymbol.ZVO));
        Assert.Equal("8", TextOf(FirstSceneController.ZUVO_TEXT_DISPLAY));
    }

    [Fact]
    public void A_second_balance_component_removes_itself_and_the_first_stays_the_instance()
    {
        Start();
        var first = WalletWithdraw.Instance!;
        var other = new Engine.GameObject("Other", host);
        other.AddComponent<WalletWithdraw>();
        // The duplicate is gone after one frame. Only the component goes; the object that carried
        // it stays alive.
        host.Tick();

        Assert.Same(first, WalletWithdraw.Instance);
        Assert.True(other.IsAlive);
        Assert.Null(other.GetComponent<WalletWithdraw>());
    }

    [Fact]
    public void A_level_credit_goes_through_the_wallet_and_its_outcome_reaches_the_caller()
    {
        ops["UpdateBalance"] = _ => Answers.Cloud("UpdateBalance", """{"type":"UpdateBalance","success":true,"data":"1"}""");
        Start();
        BalanceOutcome? outcome = null;

        LevelEndSeams.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE, o => outcome = o);
        Settle();

        Assert.True(outcome!.credited);
        // Only the last three calls are compared, which leaves out the start-up's. The credit
        // comes first and the balance reads follow, so they see the new amount.
        Assert.Equal(["UpdateBalance", "GetBalance", "GetBalance"], transport.Functions()[^3..]);
    }
}
