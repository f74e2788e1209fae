/*
 * Drives the shop, pause and complete dialogs in a scene that has the dialog controller but no
 * level. The constructor builds a new host, and the tests then advance its clock in small steps,
 * click buttons by name and press back. Much of what they check is timing: a dialog pauses the
 * game only some time after it opens, and the complete dialog plays its score and stars in stages.
 * GameState, CPrefs and LevelEndSeams are shared static state, so Dispose resets them.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Tests.LevelFlow;

public sealed class DialogTests : IDisposable
{
    readonly HeadlessHost host;
    readonly DialogController dialogs;

    public DialogTests()
    {
        // Reset works on the host that is current and returns at once when there is none.
        // DialogScene then makes its own host current, so the order matters.
        LevelFlowStatics.Reset();
        (host, dialogs) = LevelFlowStatics.DialogScene();
    }

    public void Dispose() => LevelFlowStatics.Reset();

    /// <summary>
    /// Returns 0.3 s into the shop's opening, before the half second after which it pauses the
    /// game. Callers count their own waits from there.
    /// </summary>
    ShopDialog OpenShop()
    {
        var shop = (ShopDialog)dialogs.GetDialog(DialogType.Shop);
        dialogs.ShowDialog(shop, DialogShow.REPLACE_CURRENT);
        host.RunFor(0.3f);
        return shop;
    }

    [Fact]
    public void Shop_pauses_the_level_after_half_a_second_and_its_close_button_releases_it()
    {
        OpenShop();
        Assert.False(GameState.pauseGame);
        // 0.3 s from OpenShop and 0.25 s here make 0.55 s, just past the half second.
        host.RunFor(0.25f);
        Assert.True(GameState.pauseGame);
        host.ClickButton("ButtonClose");
        Assert.False(GameState.pauseGame);
        // The pause ends with the click itself, but the dialog needs time to close before it stops
        // counting as showing.
        host.RunFor(0.5f);
        Assert.False(dialogs.IsDialogShowing());
    }

    [Fact]
    public void Shop_closed_by_the_back_key_does_not_leave_the_level_frozen()
    {
        OpenShop();
        host.RunFor(0.5f);
        Assert.True(GameState.pauseGame);
        host.PressBack();
        host.RunFor(0.5f);
        Assert.False(dialogs.IsDialogShowing());
        Assert.False(GameState.pauseGame);
    }

    [Fact]
    public void Buying_with_exactly_ten_rubies_then_again_shows_the_refusal_and_the_rubies_tab()
    {
        // Ten rubies pay for exactly one purchase: the first click leaves 0, and the second must
        // change neither the balance nor the five bombs.
        CurrencyController.SetBalance(10);
        var shop = OpenShop();
        var tabs = shop.GetComponent<TabBehaviour>()!;
        Assert.Equal(0, tabs.currentTab);

        host.ClickButton("ButtonBuy1");
        Assert.Equal(0, CurrencyController.GetBalance());
        Assert.Equal(5, Utils.GetBoosterNumber(BoosterID.BOMB));
        Assert.Equal("Successful", Toast.instance!.currentMessage);
        // the toast keeps clear of the shop's buttons, the close button above all
        var toast = Toast.instance.gameObject.transform.Find("Background")!.gameObject.GetComponent<VornBlast.Engine.UI.Image>()!.rectTransform.GetWorldRect();
        foreach (var b in shop.GetComponentsInChildren<VornBlast.Engine.UI.Button>())
        {
            var r = b.rectTransform.GetWorldRect();
            // Two rectangles are apart when one ends before the other begins on either axis, and
            // touching edges count as apart. A button ending at x 100 and a toast starting at x
            // 100 pass, whatever their heights.
            bool apart = r.max.X <= toast.min.X || toast.max.X <= r.min.X || r.max.Y <= toast.min.Y || toast.max.Y <= r.min.Y;
            Assert.True(apart, $"the toast covers {b.gameObject.name}");
        }
        Assert.Equal("0", shop.GetComponentsInChildren<CurrencyBalance>()[0].text!.text);

        host.RunFor(3f);
        host.ClickButton("ButtonBuy1");
        Assert.Equal("Not enough rubies, please buy more.", Toast.instance!.currentMessage);
        Assert.Equal(1, tabs.currentTab);
        Assert.False(tabs.tabContents[0]!.activeSelf);
        Assert.True(tabs.tabContents[1]!.activeSelf);
        Assert.Equal(5, Utils.GetBoosterNumber(BoosterID.BOMB));
    }

    [Fact]
    public void Pause_dialog_pauses_and_continue_stores_the_toggles()
    {
        dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        host.RunFor(0.6f);
        Assert.True(GameState.pauseGame);
        var pause = (PauseDialog)dialogs.current!;
        // A tap at the middle of the toggle goes through the input path, as a player's press
        // would, instead of setting isOn directly.
        host.Tap(pause.music!.GetComponent<VornBlast.Engine.UI.RectTransform>()!.GetWorldRect().center);
        Assert.False(pause.music.isOn);
        Assert.True(Music.IsEnabled());   // stored only on continue or menu
        host.ClickButton("ButtonContinue");
        Assert.False(GameState.pauseGame);
        Assert.False(Music.IsEnabled());
        // The sound toggle was not touched, so continue must store it as still on.
        Assert.True(Sound.IsEnabled());
    }

    [Fact]
    public void Pause_dialog_closed_within_its_delay_never_pauses()
    {
        dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        // Back comes at 0.3 s, before the pause is due. The further 1 s runs well past that
        // moment, so a delayed pause that outlived its dialog would show up here.
        host.RunFor(0.3f);
        host.PressBack();
        host.RunFor(1f);
        Assert.False(dialogs.IsDialogShowing());
        Assert.False(GameState.pauseGame);
    }

    /// <summary>
    /// Fills in the result before ShowDialog, so the dialog already has its score, stars and
    /// outcome when it opens.
    /// </summary>
    CompleteDialog ShowComplete(int score, int stars, bool win)
    {
        var d = (CompleteDialog)dialogs.GetDialog(DialogType.Complete);
        d.score = score;
        d.numStars = stars;
        d.isWin = win;
        dialogs.ShowDialog(d, DialogShow.REPLACE_CURRENT);
        return d;
    }

    [Fact]
    public void A_score_of_zero_shows_zero_and_pops_right_after_the_first_wait()
    {
        var d = ShowComplete(0, 0, win: false);
        // The two runs bracket the first wait: at 0.38 s the score has not popped, at 0.43 s it
        // has. With nothing to count, no further time may pass between the wait and the pop.
        host.RunFor(0.38f);
        Assert.False(d.scoreAnim!.IsInState("animate"));
        host.RunFor(0.05f);
        Assert.True(d.scoreAnim!.IsInState("animate"));
        Assert.Equal("0", d.scoreText!.text);
    }

    [Theory]
    [InlineData(30)]     // below 52: one point a step
    [InlineData(5200)]
    [InlineData(5231)]   // the last step is capped at the score
    public void The_score_counts_up_to_exactly_the_score(int score)
    {
        var d = ShowComplete(score, 1, win: true);
        host.RunFor(0.45f);
        // Shortly after the wait the count must be under way: above 0 and still below the score.
        // For 30 that means 1 to 29.
        Assert.InRange(d.shownScore, 1, score - 1);
        Assert.True(host.RunUntil(() => d.scoreAnim!.IsInState("animate"), 5f));
        Assert.Equal(score.ToString(), d.scoreText!.text);
    }

    [Fact]
    public void A_win_adds_500_coins_and_asks_for_the_zuvo_and_the_high_score()
    {
        CPrefs.Store.SetInt(PrefKeys.TOTAL_COINS, 1200);
        var credits = new List<string>();
        var scores = new List<int>();
        // The seams are static delegates, replaced here by recorders; the Reset in Dispose puts
        // them back.
        LevelEndSeams.updateBalance = (symbol, amount, reason, _) => credits.Add($"{symbol} {amount} {reason}");
        LevelEndSeams.checkHighScore = scores.Add;

        var d = ShowComplete(2500, 2, win: true);
        host.Tick();
        Assert.Equal(1700, CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0));
        Assert.Equal(["ZVO 1 Adding Zuvo On Complete"], credits);
        // The high score check receives the new coin total, 1200 + 500 = 1700, and not the level's
        // score of 2500.
        Assert.Equal([1700], scores);
        Assert.True(d.complete!.activeSelf);
        Assert.False(d.fail!.activeSelf);
        host.RunFor(0.8f);
        Assert.True(d.starsAnim!.IsInState("two"));
    }

    [Fact]
    public void A_loss_adds_no_coins_and_ignores_the_back_key()
    {
        var credits = new List<string>();
        LevelEndSeams.updateBalance = (symbol, amount, reason, _) => credits.Add(reason);
        var d = ShowComplete(900, 0, win: false);
        host.RunFor(1f);
        Assert.Equal(0, CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0));
        // A loss still asks for one credit, under another reason; only the coins stay as they
        // were.
        Assert.Equal(["Adding Zuvo On Failed"], credits);
        Assert.True(d.fail!.activeSelf);
        Assert.True(d.starsAnim!.IsInState("Idle"));
        // The complete dialog must stay open on back, unlike the shop and the pause dialog, which
        // close on it.
        host.PressBack();
        host.RunFor(0.5f);
        Assert.True(dialogs.IsDialogShowing(DialogType.Complete));
    }
}
