/*
 * Checks that the wheel stops on the piece the server drew and that a spin's sats are paid once,
 * whether claimed by button, by ad or by a direct cloud call. Each test opens the panel with Open
 * and then calls SpinUntilSats, which leaves an unclaimed sats spin at its popup. The test then
 * claims it in different ways and compares balances, confetti or messages.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Rewards.Wheel;
using VornBlast.Game.Shell;
using Wheel = VornBlast.Game.Rewards.Wheel.WheelController;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>The wheel against the real service: it lands on the server's drawn piece, and each spin pays once.</summary>
public sealed class WheelOnlineTests : OnlineTestBase
{
    static Wheel Open(Player p)
    {
        var wheel = WheelPanel.Build(p.Canvas());
        wheel.WheelPanel!.SetActive(true);
        p.host.Tick();
        return wheel;
    }

    /// <summary>Spins until a sats piece is drawn (coins and rubies are claimed on the way); answers the wheel at its popup.</summary>
    static void SpinUntilSats(Player p, Wheel wheel)
    {
        // At most 30 pieces are claimed on the way, which stays below the 100 that the base class
        // sets as WheelClaimsPerDay.
        for (int i = 0; i < 30; i++)
        {
            p.host.ClickButton("ButtonSpin");
            p.Until(() => wheel.popupPanel.activeSelf);
            // The drawn piece is compared with the wheel's index, and that index with the piece
            // under the pin at the final rotation, so a wheel that stops in the wrong place fails
            // even when its index is right.
            Assert.Equal(wheel.currentSpin!.piece, wheel.rewardIndex);
            Assert.Equal(wheel.rewardIndex, Stopper.PieceAtPin(wheel.wheelParent.localRotationZ));
            // Returns before the claim, so the caller gets a spin that is still unpaid.
            if (wheel.currentSpin.kind == "Money") return;
            p.host.ClickButton("ButtonClaim");
            p.host.RunFor(0.2f);
        }
        throw new Xunit.Sdk.XunitException("no sats piece in 30 spins");
    }

    [Fact]
    public void A_spin_lands_on_the_drawn_piece_pays_once_and_refuses_a_second_claim_and_a_forged_amount()
    {
        var p = NewPlayer("wheel-player").Use();
        var wheel = Open(p);
        SpinUntilSats(p, wheel);
        var spin = wheel.currentSpin!;
        float before = p.Sats();

        p.host.ClickButton("ButtonClaim");
        p.Settle();
        wheel.ClaimReward(); // a second claim of the same spin
        wheel.DoubleReward(); // and the ad path's
        p.Settle();
        // The amount sent differs from the drawn one in each case: a spin of 50 is claimed as 20,
        // any other as 50.
        var forged = p.Await<Tuple<bool, string>>(done => p.cloud.ClaimWheelSpin(spin.spinId, spin.amount == 50 ? 20 : 50, (ok, m) => done(Tuple.Create(ok, m))));
        var replay = p.Await<Tuple<bool, string>>(done => p.cloud.ClaimWheelSpin(spin.spinId, spin.amount, (ok, m) => done(Tuple.Create(ok, m))));

        // Five claims were tried on this spin, counting the button and the ad path, yet the
        // balance rises by one amount.
        Assert.Equal(before + spin.amount, p.Sats());
        Assert.Equal(1, wheel.confettiEffect!.plays);
        Assert.False(forged.Item1);
        Assert.False(replay.Item1);
        Assert.True(wheel.turnButton.interactable);
    }

    [Fact]
    public void A_claim_the_server_refuses_gets_no_confetti()
    {
        var p = NewPlayer("refused-player").Use();
        var wheel = Open(p);
        SpinUntilSats(p, wheel);
        // Compared with a later count instead of zero, so confetti from earlier spins does not
        // matter.
        int plays = wheel.confettiEffect!.plays;
        var spin = wheel.currentSpin!;
        // the same spin paid elsewhere first (another device of the player)
        p.Await<Tuple<bool, string>>(done => p.cloud.ClaimWheelSpin(spin.spinId, spin.amount, (ok, m) => done(Tuple.Create(ok, m))));

        p.host.ClickButton("ButtonClaim");
        p.Settle();
        p.host.Tick();

        Assert.Equal(plays, wheel.confettiEffect.plays);
        // The message may be showing or still waiting, so the queued texts are searched when no
        // toast is current.
        Assert.Contains("Spin the wheel first", Toast.instance!.currentMessage ?? string.Join("|", Toast.instance.queue.Select(q => q.msg)));
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_countdown_claims_nothing_and_one_watched_to_the_end_claims_once()
    {
        var p = NewPlayer("ad-player").Use();
        // Without failures or loading time, the outcome depends only on when the video is closed.
        AdServices.Configure(new AdSettings { loadFailureRate = 0, displayFailureRate = 0, loadSeconds = 0 });
        AdServices.Spawn(p.host);
        p.host.RunFor(0.5f);
        var wheel = Open(p);
        SpinUntilSats(p, wheel);
        float before = p.Sats();

        p.host.ClickButton("ButtonClaimAd");
        // Has to stay shorter than rewardSeconds, or this close would count as watching to the
        // end.
        p.host.RunFor(2);
        p.host.ClickButton("ButtonCloseAd");
        p.Settle();
        Assert.False(wheel.claimed);
        Assert.Equal(before, p.Sats());

        p.host.RunFor(0.5f);
        // The early close left the spin unclaimed, so the same spin can be tried again.
        p.host.ClickButton("ButtonClaimAd");
        // The length comes from the ad settings, with half a second to spare, so the wait follows
        // a changed countdown.
        p.host.RunFor(HouseAds.instance!.settings.rewardSeconds + 0.5f);
        p.host.ClickButton("ButtonCloseAd");
        p.Settle();

        Assert.True(wheel.claimed);
        // The ad pays the drawn amount once, the same as the plain claim button.
        Assert.Equal(before + wheel.currentSpin!.amount, p.Sats());
    }
}
