/*
 * Starts the game, registers a chosen set of home panels with the controller, then opens features
 * by button or directly and looks at the toasts, the panel or the browser. What is registered
 * decides the outcome, so registration has to follow Start and precede the opening.
 */
using VornBlast.Game.Backend;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Account;

/// <summary>The header's feature buttons and the wallet app's store page.</summary>
public sealed class FeatureButtonTests : AccountTestBase
{
    [Theory]
    [InlineData("ButtonWithdraw", RewardPanels.WITHDRAW_COMING)]
    [InlineData("ButtonWheel", RewardPanels.WHEEL_COMING)]
    [InlineData("ButtonShare", RewardPanels.SHARE_COMING)]
    [InlineData("ButtonLeaderboard", RewardPanels.LEADERBOARD_COMING)]
    public void A_feature_without_its_screen_says_it_is_coming(string button, string toast)
    {
        // A named player with the wallet tutorial stored as 2 keeps first-launch panels from
        // getting in the way of the header buttons.
        ops["GetAccountInfo"] = _ => Answers.Ok("""{"AccountInfo":{"PlayFabId":"P1","TitleInfo":{"DisplayName":"Marble"}}}""");
        store.SetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 2);
        Start();
        Controller.panels.Register(new HomePanels()); // as a home screen without the feature screens

        host.ClickButton(button);
        Watch(0.2f);

        Assert.Equal([toast], toasts);
    }

    [Fact]
    public void A_registered_panel_opens_instead_of_the_toast()
    {
        Start();
        var panel = new Engine.GameObject("WheelScreen", host);
        // Begins inactive, so being active afterwards can only come from the opening.
        panel.SetActive(false);
        Controller.panels.Register(new HomePanels { LuckyWheelPanel = panel });

        Controller.panels.OpenLuckyWheelPanel();
        Watch(0.2f);

        Assert.True(panel.activeSelf);
        Assert.Empty(toasts);
    }

    [Fact]
    public void The_wallet_app_button_opens_its_store_page_in_the_browser()
    {
        Start();
        Controller.panels.OpenWalletAppOnStore();

        Assert.Equal(["http://127.0.0.1:9/wallet/app"], browser.opened);
    }
}
