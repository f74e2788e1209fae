/*
 * Checks what happens between a level's end and its complete dialog. Ended builds a level 4 scene,
 * scores points, ends the level and runs one tick, so each test starts just after the end. A win
 * puts WinCelebration between that end and the dialog, and the tests wait it out or press through
 * it; a loss goes to the dialog without it.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>A won level's moment before the complete dialog: the stars it earned fly in, then the dialog; a press skips.</summary>
public sealed class CelebrationTests : IDisposable
{
    public void Dispose() => LevelFlowStatics.Reset();

    static bool DialogShowing() => DialogController.instance!.IsDialogShowing(DialogType.Complete);

    static LevelFlowFixture Ended(int points, bool win)
    {
        // The fixture comes first because it makes the host and the scene that the score and the
        // unlock level below belong to.
        var f = new LevelFlowFixture(level: 4);
        LevelController.SetUnlockLevel(4);
        MainController.AddScore(points); // on a 1000 target: 310 one star, 700 two, 1000 three
        f.main.isWin = win;
        f.main.OnComplete();
        f.host.Tick();
        return f;
    }

    [Theory]
    [InlineData(310, 1)]
    [InlineData(700, 2)]
    [InlineData(1000, 3)]
    public void The_stars_a_win_earned_fly_in_from_the_bar_and_then_the_dialog_opens(int points, int stars)
    {
        var f = Ended(points, win: true);
        Assert.False(DialogShowing());
        Assert.Equal(stars, WinCelebration.instance!.stars);
        // Stars are looked up by name from 1 to 3, and a star that was not earned gives null. With
        // 700 points the list holds two objects and one null.
        var flying = Enumerable.Range(1, 3).Select(i => f.host.Find("CelebrationStar" + i)).ToList();
        Assert.Equal(stars, flying.Count(s => s != null));
        var start = flying[0]!.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.True(start.Y > 500, $"the first star starts at {start}, not on the star bar");

        // The two runs stop 0.2 s before the end and 0.1 s after it, so the star must be in its
        // slot before the dialog may open.
        f.host.RunFor(WinCelebration.LENGTH - 0.2f);
        var slot = f.host.Find("CelebrationSlot1")!.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.Equal(slot, f.host.Find("CelebrationStar1")!.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.False(DialogShowing());
        f.host.RunFor(0.3f);
        Assert.True(DialogShowing());
        Assert.Null(f.host.Find(WinCelebration.NAME));
    }

    [Fact]
    public void A_press_skips_the_celebration_and_opens_the_dialog_at_once()
    {
        var f = Ended(1000, win: true);
        f.host.RunFor(0.3f);
        f.host.ClickButton("ButtonSkipCelebration");
        Assert.True(DialogShowing());
        Assert.Null(f.host.Find(WinCelebration.NAME));
        // the dialog came once: the celebration's own end does not bring a second one
        f.host.RunFor(WinCelebration.LENGTH);
        Assert.Single(f.host.FindObjectsOfType<CompleteDialog>());
    }

    [Fact]
    public void A_loss_opens_the_dialog_without_a_celebration()
    {
        Ended(1000, win: false);
        Assert.True(DialogShowing());
        Assert.Null(WinCelebration.instance);
    }
}
