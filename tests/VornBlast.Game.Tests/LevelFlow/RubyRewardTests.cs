using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Tests.LevelFlow;

public sealed class RubyRewardTests : IDisposable
{
    // the stars and the unlocked level are a game's settings: this host stands for the game
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    public void Dispose() => LevelFlowStatics.Reset();

    [Theory]
    // stored best (null: never won), score on a 1000 target, isWin, rubies paid
    [InlineData(null, 1000, true, 3)]   // a first win with three stars
    [InlineData(null, 310, true, 1)]
    [InlineData(1, 700, true, 1)]       // a replay that adds the second star
    [InlineData(2, 1000, true, 1)]
    [InlineData(3, 1000, true, 0)]      // nothing new
    [InlineData(2, 310, true, 0)]       // fewer stars than the best
    [InlineData(4, 1000, true, 0)]      // a stored value above three counts as three
    [InlineData(null, 1000, false, 0)]  // a loss pays nothing, whatever the bar shows
    public void A_win_pays_a_ruby_for_each_star_earned_for_the_first_time(int? best, int points, bool win, int rubies)
    {
        var f = new LevelFlowFixture(level: 4);
        LevelController.SetUnlockLevel(9);
        if (best is { } b) CPrefs.SetInt("num_star_level_4", b);
        int before = CurrencyController.GetBalance();
        MainController.AddScore(points);
        f.main.isWin = win;
        f.main.OnComplete();
        Assert.Equal(before + rubies, CurrencyController.GetBalance());
        Assert.Equal(rubies, f.main.rubiesEarned);
    }

    [Fact]
    public void The_complete_dialog_shows_what_a_win_paid_and_offers_the_next_level()
    {
        var f = new LevelFlowFixture(level: 4);
        LevelController.SetUnlockLevel(4);
        LevelController.SetNumStar(4, 1);
        MainController.AddScore(700);
        f.main.isWin = true;
        f.main.OnComplete();
        f.host.RunFor(WinCelebration.LENGTH + 1);

        var rewards = f.host.Find("RewardsText")!.GetComponent<Text>()!;
        Assert.True(rewards.gameObject.activeInHierarchy);
        Assert.Equal("+500 coins   +1 ruby", rewards.text);
        Assert.True(f.host.Find("ButtonNext") is { activeInHierarchy: true });

        // the line keeps clear of the buttons and of the Zuvo line that may show above it
        var dialog = f.host.FindObjectsOfType<CompleteDialog>().Single();
        var line = rewards.rectTransform.GetWorldRect();
        var others = dialog.GetComponentsInChildren<Button>().Select(b => (b.gameObject.name, b.rectTransform.GetWorldRect())).ToList();
        if (dialog.zuvoCredited?.GetComponent<RectTransform>() is { } zuvo) others.Add(("ZuvoCredited", zuvo.GetWorldRect()));
        foreach (var (name, r) in others)
            Assert.True(r.max.Y <= line.min.Y || line.max.Y <= r.min.Y || r.max.X <= line.min.X || line.max.X <= r.min.X, $"the rewards line overlaps {name}");
    }

    [Theory]
    [InlineData(false, 1)]   // a loss: replay or menu
    [InlineData(true, 50)]   // the last level has no next one
    public void No_next_button_after_a_loss_or_the_last_level(bool win, int level)
    {
        var f = new LevelFlowFixture(level: level);
        f.main.isWin = win;
        f.main.OnComplete();
        f.host.RunFor(WinCelebration.LENGTH + 1);
        Assert.False(f.host.Find("ButtonNext")?.activeInHierarchy ?? false);
        Assert.Equal(win, f.host.Find("RewardsText")?.activeInHierarchy ?? false);
    }

    [Theory]
    // unlock level, stored stars of levels 1.., expected next ruby
    [InlineData(1, new int[0], 1, 0)]
    [InlineData(4, new[] { 3, 2, 3 }, 2, 2)]
    [InlineData(3, new[] { 3, 3 }, 3, 0)]
    public void The_next_ruby_is_the_first_open_level_short_of_three_stars(int unlock, int[] stars, int level, int has)
    {
        CPrefs.Reset();
        LevelController.SetUnlockLevel(unlock);
        for (int i = 0; i < stars.Length; i++) LevelController.SetNumStar(i + 1, stars[i]);
        Assert.Equal((level, has), StarRubies.Next(unlock, 50));
        Assert.Contains("level " + level, RubyTab.NextText(StarRubies.Next(unlock, 50)));
    }

    [Fact]
    public void With_every_star_earned_the_ruby_tab_says_so()
    {
        CPrefs.Reset();
        LevelController.SetUnlockLevel(3);
        LevelController.SetNumStar(1, 3);
        LevelController.SetNumStar(2, 3);
        Assert.Null(StarRubies.Next(3, 2));  // level 3 has no file
        Assert.StartsWith("Every star", RubyTab.NextText(null));
    }
}
