using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Rewards.Hunt;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Rewards.Wheel;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Account;

/// <summary>
/// The back key on the home screen's panels, through the real scene: it closes the panel on
/// top and nothing else; only with nothing open does it ask to quit. At first launch the
/// panels come one at a time, and the name field takes typing without a click.
/// </summary>
public sealed class PanelBackKeyTests : AccountTestBase
{
    public static TheoryData<string[], string> Panels => new()
    {
        { ["ButtonWithdraw"], FeaturePanels.WITHDRAW_PANEL },
        { ["ButtonWheel"], WheelPanel.NAME },
        { ["ButtonWheel", "ButtonTreasureHunt"], LootPanel.NAME },
        { ["ButtonShare"], SharePanels.SHARE },
        { ["ButtonShare", "ButtonShareCode"], SharePanels.SHEET },
        { ["ButtonLeaderboard"], LeaderboardScreen.NAME },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Back_closes_the_panel_on_top_and_opens_no_quit_prompt(string[] presses, string panel)
    {
        StartNamedAndPress(presses);
        Assert.True(Shown(panel), panel + " opens");

        host.PressBack();
        Watch(0.3f);

        Assert.False(Shown(panel), panel + " closes on the back key");
        Assert.False(DialogController.instance!.IsDialogShowing(DialogType.QuitGame));
        // the panel it was opened from is still there, and the next press closes that one
        if (presses.Length > 1)
        {
            Assert.True(ModalPanel.AnyOpen(host));
            host.PressBack();
            Watch(0.3f);
        }
        Assert.False(ModalPanel.AnyOpen(host));
        Assert.False(DialogController.instance!.IsDialogShowing(DialogType.QuitGame));

        host.PressBack();
        Watch(0.3f);
        Assert.True(DialogController.instance!.IsDialogShowing(DialogType.QuitGame), "with nothing open the back key asks to quit");
    }

    [Fact]
    public void A_new_player_types_a_name_without_clicking_and_then_sees_one_panel_at_a_time()
    {
        Start();
        Assert.True(Shown(AccountPanels.NAME_PANEL));

        host.TypeText("Marble\n");
        Watch(0.5f);

        Assert.False(Shown(AccountPanels.NAME_PANEL));
        Assert.True(Shown(AccountPanels.INFO_PANEL));
        Assert.False(Shown(SharePanels.REDEEM), "the friend's code waits for the wallet information");

        host.ClickButton("ButtonInfoOk");
        Watch(0.3f);
        Assert.True(Shown(SharePanels.REDEEM));
        host.PressBack();
        Watch(0.3f);
        Assert.False(ModalPanel.AnyOpen(host));
    }
}
