/*
 * Pins down when opening the map brings up the rating dialog. The answer depends on the unlock
 * level, on a configured store address, on the time since a refusal and on whether the player
 * already went to rate. Time passes through the manual clock, and ReopenMap makes the new visit on
 * which the game decides again.
 */
using VornBlast.Game.Progress;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Map;

public sealed class RateRequestTests : MapTestBase
{
    bool RateShowing => DialogController.instance!.IsDialogShowing(DialogType.Rate);

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(20, true)]
    [InlineData(45, true)]
    public void On_a_fresh_install_the_rating_is_asked_for_only_at_its_milestones(int unlock, bool asked)
    {
        OpenMap(() => LevelController.SetUnlockLevel(unlock));

        Assert.Equal(asked, RateShowing);
    }

    [Fact]
    public void Without_a_configured_rating_page_the_game_never_asks()
    {
        // a desktop build has no store page of its own: a prompt would open a page that does not exist
        OpenMap(() =>
        {
            // The prepare action runs after the start has configured RATE_PAGE and before the map
            // loads, so this clears the address in time. Level 6 would otherwise ask.
            CUtils.storeAddress = null;
            LevelController.SetUnlockLevel(6);
        });
        Assert.False(RateShowing);
        CUtils.RateGame();
        Assert.Empty(browser.opened);
    }

    [Fact]
    public void After_a_refusal_the_next_request_comes_only_on_a_visit_more_than_30_minutes_later()
    {
        OpenMap(() => LevelController.SetUnlockLevel(6));
        Assert.True(RateShowing);
        host.ClickButton("ButtonNo");
        host.RunFor(1);
        Assert.False(DialogController.instance!.IsDialogShowing());

        // The wait counts from the refusal, not from the last visit: if this visit restarted it,
        // the final one would come only 20 minutes and a second later and show nothing.
        clock.Advance(TimeSpan.FromMinutes(10));
        ReopenMap();
        Assert.False(RateShowing);

        clock.Advance(TimeSpan.FromMinutes(20)); // exactly 30 minutes: not more than 30
        ReopenMap();
        Assert.False(RateShowing);

        clock.Advance(TimeSpan.FromSeconds(1));
        ReopenMap();
        Assert.True(RateShowing);
    }

    [Fact]
    public void A_player_who_went_to_rate_is_not_asked_again_and_the_store_page_opened()
    {
        OpenMap(() => LevelController.SetUnlockLevel(6));
        host.ClickButton("ButtonYes");
        host.RunFor(1);
        Assert.Equal([RATE_PAGE], browser.opened);

        // Level 10 is a milestone and two hours exceed the wait, so only the earlier yes can keep
        // the dialog away.
        LevelController.SetUnlockLevel(10);
        clock.Advance(TimeSpan.FromHours(2));
        ReopenMap();
        Assert.False(RateShowing);
    }
}
