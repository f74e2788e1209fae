/*
 * Plays spins whose result is already decided through a wheel panel on a headless host, then
 * checks the motion, the resting angle and what is paid. Such a test calls Open, hands a
 * WheelDraw.Spin to Spin and moves game time on with Tick or RunFor before reading the wheel's
 * state. The easing and pin tables need no host, as they call static methods directly.
 */
using VornBlast.Engine;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Wheel;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;
using Wheel = VornBlast.Game.Rewards.Wheel.WheelController;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>The wheel's animation to a given spin: turns, easings, where it rests, the header.</summary>
public sealed class WheelSpinTests : IDisposable
{
    readonly MemorySettingsStore store = new();

    // each test's hosts are its own and start fresh; the store is put on each host as it is made
    public void Dispose() => CommonStatics.Reset();

    (HeadlessHost host, Wheel wheel) Open(ulong seed)
    {
        // The host is made current before the store is set, because CPrefs.Use puts the store on
        // the current host.
        var host = new HeadlessHost(seed: seed).MadeCurrent();
        CPrefs.Use(store);
        ShellServices.Spawn(host);
        var canvas = UiFactory.Canvas("C", 0, host).transform;
        var wheel = WheelPanel.Build(canvas);
        wheel.WheelPanel!.SetActive(true);
        host.Tick();
        return (host, wheel);
    }

    [Theory]
    [InlineData(0, 1ul)] [InlineData(1, 2ul)] [InlineData(2, 3ul)] [InlineData(3, 4ul)]
    [InlineData(4, 5ul)] [InlineData(5, 6ul)] [InlineData(6, 7ul)] [InlineData(7, 8ul)]
    public void Every_piece_is_reached_by_five_to_seven_backward_turns_in_five_seconds(int piece, ulong seed)
    {
        var (host, wheel) = Open(seed);
        wheel.Spin(new WheelDraw.Spin("s", piece, "Gold", 10));
        float last = wheel.wheelParent.localRotationZ, t0 = host.Time.time;
        while (wheel.isStarted)
        {
            host.Tick();
            Assert.True(wheel.wheelParent.localRotationZ <= last + 1e-3f, "the wheel turns one way");
            last = wheel.wheelParent.localRotationZ;
        }
        // finalAngle is the piece's angle less whole turns: an angle of -90 and a finalAngle of
        // -2250 give 2160 / 360 = 6. A fraction would mean resting off the piece.
        float turns = (wheel.sectorsAngles[piece] - wheel.finalAngle) / 360f;

        Assert.Contains(turns, new[] { 5f, 6f, 7f });
        // The spin ends on a frame, so it may overrun five seconds by up to two frames.
        Assert.InRange(host.Time.time - t0, 5f, 5f + 2 * host.FrameTime);
        host.RunFor(0.2f);
        Assert.True(wheel.popupPanel.activeSelf);
        Assert.Equal(piece, wheel.rewardIndex);
        // A finished spin leaves startAngle without the extra turns; for piece 6 that is 0.
        Assert.Equal(piece == 6 ? 0 : wheel.sectorsAngles[piece], wheel.startAngle);
    }

    [Fact]
    public void The_first_spin_shows_piece_6_in_the_header_before_the_wheel_moves_and_the_next_spin_starts_where_it_rested()
    {
        var (host, wheel) = Open(9);
        wheel.Spin(new WheelDraw.Spin("a", 6, "Gold", 50));
        Assert.Equal("50", wheel.rewardTextHeader!.text);
        host.RunFor(5.3f);
        wheel.ClaimReward();
        Assert.Equal(0, wheel.startAngle);

        wheel.Spin(new WheelDraw.Spin("b", 2, "Gem1", 2));
        host.Tick();
        // One frame into the second spin the wheel must still be within 30 degrees of 0, where
        // piece 6 left it.
        Assert.InRange(wheel.wheelParent.localRotationZ, -30f, 0f);
    }

    /// <summary>
    /// Change 0 fits 1 - (1 - t)², so 0.5 gives 0.75. The others fit 6t⁵ - 15t⁴ + 10t³, so 0.25
    /// gives 0.103516. At 1.2 that polynomial would give about 1.106; the expected 1 shows that t
    /// past the end is held.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(0, 0.5f, 0.75f)]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 0.25f, 0.103516f)]
    [InlineData(1, 1.2f, 1f)]
    public void Ease_out_for_one_spin_in_three_and_smootherstep_for_the_others(int change, float t, float expected) =>
        Assert.Equal(expected, Wheel.Ease(change, t), 4);

    [Fact]
    public void Coins_and_rubies_are_credited_locally_once_per_spin_with_confetti()
    {
        var (host, wheel) = Open(3);
        int rubies = CurrencyController.GetBalance();
        wheel.Spin(new WheelDraw.Spin("g", 0, "Gold", 100));
        host.RunFor(5.3f);
        wheel.ClaimReward();
        wheel.ClaimReward();
        wheel.Spin(new WheelDraw.Spin("r", 2, "Gem1", 2));
        host.RunFor(5.3f);
        // Doubling and then claiming must still add 2 rubies in total, not 4, and play the
        // confetti once for this spin.
        wheel.DoubleReward();
        wheel.ClaimReward();

        Assert.Equal(100, CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0));
        Assert.Equal(rubies + 2, CurrencyController.GetBalance());
        Assert.Equal(2, wheel.confettiEffect!.plays);
    }

    /// <summary>
    /// Whole turns drop out: -2163 is six turns and -3, close enough to 0 for piece 6. -1942 is
    /// five turns and -142, which is 7 degrees from the line at -135 and gives -1, no piece.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)] [InlineData(-90f, 0)] [InlineData(-45f, 7)] [InlineData(-20f, -1)] [InlineData(-2163f, 6)] [InlineData(-1942f, -1)]
    public void The_pin_names_the_piece_whose_centre_line_passes_under_it(float angle, int piece) =>
        Assert.Equal(piece, Stopper.PieceAtPin(angle));
}
