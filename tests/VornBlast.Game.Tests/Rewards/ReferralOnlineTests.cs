/*
 * Plays the referral form, the follow panel and the player record through the embedded server,
 * checking what the panels show and which sats were paid. Form opens the redeem panel with the
 * player's login, and Redeem types a code and presses the button as a user would. Both settle
 * before they return, so the assertions see the server's answer. Where two players take part, Use
 * has to come before acting as the other one.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Rewards.Share;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>Referral codes, visit rewards and the player record against the real service.</summary>
public sealed class ReferralOnlineTests : OnlineTestBase
{
    /// <summary>The redeem form on a panel, fed with the player's login.</summary>
    static ReferralForm Form(Player p)
    {
        var root = SharePanels.Redeem(p.Canvas());
        root.SetActive(true);
        // The player logged in when it was constructed, before this panel existed, so the login
        // result is handed over by hand.
        ReferralForm.OnLogin(p.login);
        p.Settle();
        return root.GetComponent<ReferralForm>()!;
    }

    static void Redeem(Player p, string code)
    {
        // Looks the field up by name on the player's own host, so Form must have run first;
        // without a field this fails on the null.
        var field = p.host.Find("InputReferralCode")!.GetComponent<InputField>()!;
        field.text = code;
        p.host.ClickButton("ButtonRedeem");
        p.Settle();
    }

    [Fact]
    public void Two_players_redeem_each_others_codes_once_and_a_name_with_braces_shows_as_typed()
    {
        var amy = NewPlayer("amy-device");
        var bob = NewPlayer("bob-device");
        // Set before any redeeming, because Amy's form will show this name. The braces would be
        // replaced or throw if the name ever became part of a format string.
        bob.Use().SetName("B{0}b {x}");
        amy.Use().SetName("Amy");

        amy.Use();
        var amyForm = Form(amy);
        Assert.True(amyForm.redeemGroup.activeSelf);
        // A player's code is their PlayFabId. The refusal has to leave the redeem group open, as
        // the next Redeem uses the same form.
        Redeem(amy, amy.login.PlayFabId!);
        Assert.Equal("You cannot use your own referral code.", amyForm.errorMsg.text);
        Assert.True(amyForm.redeemGroup.activeSelf);

        Redeem(amy, bob.login.PlayFabId!);
        Assert.True(amyForm.referredGroup.activeSelf);
        Assert.False(amyForm.redeemGroup.activeSelf);
        Assert.True(amyForm.redeemedReferralPanel.activeSelf);
        Assert.Equal("Referred by B{0}b {x}", amyForm.referredBy.text);
        Assert.Equal(50, amy.Sats());

        // Goes past the form, which has hidden its redeem group, so that the server itself has to
        // refuse. The refusal arrives as a Response with errorDetails through the first callback.
        var again = amy.Await<Response>(done => amy.cloud.RedeemReferral(bob.login.PlayFabId!, done, null, null));
        Assert.Equal("You have already redeemed a referral code.", again.errorDetails);
        Assert.Equal(50, amy.Sats());

        // Amy having used Bob's code does not stop Bob from using hers. His balance of 50 covers
        // both redeems together.
        bob.Use();
        var bobForm = Form(bob);
        Redeem(bob, amy.login.PlayFabId!);
        Assert.True(bobForm.referredGroup.activeSelf);
        Assert.Equal(50, bob.Sats());

        // a later form of the same player opens on the referred view, the annotation as typed
        amy.Use();
        var later = Form(amy);
        Assert.True(later.referredGroup.activeSelf);
        Assert.Equal("Referred by B{0}b {x}", later.referredBy.text);
    }

    [Fact]
    public void A_visit_pays_on_the_return_once_per_page_and_never_on_leaving()
    {
        var p = NewPlayer("visitor").Use();
        var follow = SharePanels.Follow(p.Canvas());
        follow.SetActive(true);
        p.host.Tick();

        p.host.ClickButton("ButtonFollowX");
        Assert.Equal([SharePanels.X_PAGE], p.browser.opened);
        // Losing focus stands for leaving to the browser and gaining it for coming back. Reading 0
        // and then 10 pins the payment to the return.
        p.host.SetApplicationFocus(false);
        p.Settle();
        Assert.Equal(0, p.Sats());
        p.host.SetApplicationFocus(true);
        p.Settle();
        Assert.Equal(10, p.Sats());
        Assert.True(p.host.Find("ButtonFollowXCheck")!.activeSelf);

        // the same page again, also from a new panel: nothing more
        p.host.ClickButton("ButtonFollowX");
        p.host.SetApplicationFocus(false);
        p.host.SetApplicationFocus(true);
        p.Settle();
        var again = SharePanels.Follow(p.Canvas());
        again.SetActive(true);
        p.host.Tick();
        Assert.Equal(10, p.Sats());

        // Another page has a reward of its own, so 10 becomes 20; the unchanged 10 above was
        // therefore no general stop on visit rewards.
        p.host.ClickButton("ButtonVisitVideos");
        p.host.SetApplicationFocus(false);
        p.host.SetApplicationFocus(true);
        p.Settle();
        Assert.Equal(20, p.Sats());
    }

    [Fact]
    public async Task The_player_record_is_written_under_the_players_own_key_with_the_gamer_tag_only()
    {
        var p = NewPlayer("zbd-player").Use();
        bool? stored = null;
        FireBaseDatabaseController.PostToDatabase("zed_zbd", ok => stored = ok);
        // Null means no answer yet, so the wait ends on success and failure alike and the
        // assertion tells them apart.
        p.Until(() => stored != null);

        Assert.True(stored);
        // Reads the record outside the game with the player's own session ticket. The whole body
        // is compared, so a field beside GamerTag would fail the test.
        var answer = await http.GetAsync(new Uri(backend.BaseUrl, $"rtdb/users/{p.login.PlayFabId}.json"),
            new Dictionary<string, string> { ["X-Authorization"] = p.login.SessionTicket! });
        Assert.Equal("{\"GamerTag\":\"zed_zbd\"}", answer.Body);
    }
}
