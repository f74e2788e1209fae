/*
 * Tests how the cannon's two slots fill, swap and convert their balls, and how these steps wait
 * for each other. Slot 0 holds the ball to be shot and slot 1 the one after it. A refill or swap
 * changes the slots and animates the balls, while a conversion or colour update asked for
 * meanwhile is kept in applyUpdate until the animation is over. The tests call Build first, then
 * drive the cannon by pointer input or direct calls and advance the host frame by frame.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Shooter;

public sealed class SlotTests : ShooterTestBase
{
    /// <summary>
    /// A point in world space; Screen turns it into the pointer position that the host expects. A
    /// press here fires the cannon.
    /// </summary>
    static readonly Vector2 FIELD = new(0.5f, 3f);

    /// <summary>
    /// Fires and ends the flight at once, but leaves the refill running, so the caller can still
    /// act during it. Build must have run before.
    /// </summary>
    void ShootOnce()
    {
        host.Tap(Screen(FIELD));
        Assert.NotNull(shooter.flyingBall);
        LandShot();
    }

    [Fact]
    public void Start_fills_both_slots_with_preparing_balls_on_the_pivot()
    {
        Build();
        foreach (var ball in new[] { Current, Next })
        {
            Assert.NotNull(ball);
            Assert.Equal(Sphere.Status.Preparing, ball!.status);
            Assert.Same(shooter.pivot, ball.transform.parent);
            Assert.Equal(Sphere.Type.Sphere2, ball.type);
        }
    }

    [Fact]
    public void After_a_shot_the_next_ball_reaches_the_current_slot_in_0_2_s_and_a_new_next_appears()
    {
        Build();
        var next = Next;
        // Pressed and released by hand rather than through ShootOnce, so that the test sees the
        // frame of the shot with the ball still in the air.
        host.PointerDown(Screen(FIELD));
        host.Tick();
        host.PointerUp();
        Assert.True(shooter.isReplacing);
        Assert.Null(Current);

        Assert.True(host.RunUntil(() => !shooter.isReplacing, 1f));
        // The time counts from the start of the host, so it also holds the frames of building and
        // firing; the 0.1 s of slack covers them.
        Assert.InRange(host.Time.time, BallShooter.REPLACE_TIME, BallShooter.REPLACE_TIME + 0.1f);
        Assert.Same(next, Current);
        Assert.NotNull(Next);
        Assert.NotSame(next, Next);
        AssertAt(Current!, 0);
    }

    [Fact]
    public void A_swap_moves_the_next_ball_in_0_2_s_and_the_current_one_in_0_4_s()
    {
        Build();
        var current = Current!;
        var next = Next!;
        shooter.ExchangeBalls();
        Assert.True(shooter.isExchanging);
        Assert.Same(next, Current); // the slots change at once
        Assert.Same(current, Next);

        // One frame beyond the 0.2 s lets the next ball finish its move. isExchanging ends here,
        // although the other ball still has about 0.2 s to travel.
        TickFor(BallShooter.EXCHANGE_NEXT_TIME + host.FrameTime);
        Assert.False(shooter.isExchanging);
        AssertAt(next, 0);
        Assert.False(IsAt(current, 1)); // still on its way

        TickFor(BallShooter.EXCHANGE_CURRENT_TIME - BallShooter.EXCHANGE_NEXT_TIME);
        AssertAt(current, 1);
    }

    [Fact]
    public void A_swap_during_the_refill_does_nothing()
    {
        Build();
        host.PointerDown(Screen(FIELD));
        host.Tick();
        host.PointerUp();
        // During the refill slot 0 is empty and the moving ball is still held by slot 1. A swap
        // now would put the empty slot in its place.
        var moving = Next;

        shooter.ExchangeBalls();
        Assert.False(shooter.isExchanging);
        Assert.Null(Current);
        Assert.Same(moving, Next);
    }

    [Fact]
    public void A_bomb_asked_for_during_the_refill_arrives_right_after_it()
    {
        Build();
        ShootOnce();
        Assert.True(shooter.isReplacing);
        shooter.CreateBomb();
        Assert.NotNull(shooter.applyUpdate);

        Assert.True(host.RunUntil(() => !shooter.isReplacing, 1f));
        host.Tick(); // the conversion runs one frame later
        Assert.Equal(Sphere.Type.Bomb, Current!.type);
        Assert.NotEqual(Sphere.Type.Bomb, Next!.type);
        Assert.Null(shooter.applyUpdate);
    }

    [Fact]
    public void Only_the_last_update_asked_for_during_an_animation_runs()
    {
        Build();
        ShootOnce();
        shooter.CreateBomb();
        // applyUpdate has room for one request, so this one replaces the bomb. Sphere2 is still in
        // the census, so the update itself leaves both balls as they are.
        shooter.UpdateBalls();

        Assert.True(host.RunUntil(() => !shooter.isReplacing, 1f));
        TickFor(0.2f);
        Assert.Equal(Sphere.Type.Sphere2, Current!.type);
        Assert.Equal(Sphere.Type.Sphere2, Next!.type);
        Assert.Null(shooter.applyUpdate);
    }

    [Fact]
    public void A_conversion_waits_for_a_swap_too()
    {
        Build();
        shooter.ExchangeBalls();
        shooter.CreateColor();
        host.Tick();
        Assert.NotEqual(Sphere.Type.Color, Current!.type);
        // About 0.25 s is past the end of isExchanging but short of the 0.4 s the other ball
        // needs: the conversion waits for the flag, not for both balls to arrive.
        TickFor(BallShooter.EXCHANGE_NEXT_TIME + 0.05f);
        Assert.Equal(Sphere.Type.Color, Current!.type);
    }

    /// <summary>
    /// CreateBomb finds the cannon idle and is due one frame later, but by then the shot has
    /// emptied slot 0. The conversion must check again when it runs, or it would make a ball that
    /// the refill then covers. The count of two balls on the pivot catches that.
    /// </summary>
    [Fact]
    public void A_conversion_due_in_a_frame_that_began_a_refill_waits_for_the_refill()
    {
        Build();
        shooter.CreateBomb();              // body due next frame
        host.PointerDown(Screen(FIELD));   // ... the frame in which the cannon fires
        host.Tick();
        host.PointerUp();
        Assert.True(shooter.isReplacing);
        LandShot();
        Assert.True(host.RunUntil(() => !shooter.isReplacing, 1f));
        host.Tick();
        Assert.Equal(Sphere.Type.Bomb, Current!.type);
        // no stray ball left behind on the pivot
        Assert.Equal(2, shooter.pivot.gameObject.GetComponentsInChildren<Sphere>().Length);
    }

    [Theory]
    [InlineData(Sphere.Type.MultiColor, true)]
    [InlineData(Sphere.Type.Bomb, false)]
    [InlineData(Sphere.Type.Color, false)]
    public void Conversions_change_both_balls_or_only_the_current_one(Sphere.Type to, bool both)
    {
        Build();
        var next = Next;
        Action convert = to switch
        {
            Sphere.Type.MultiColor => shooter.CreateMultiColors,
            Sphere.Type.Bomb => shooter.CreateBomb,
            _ => shooter.CreateColor,
        };
        var hit = new GameObject("Hit", host).AddComponent<Sphere>();
        GameState.BeginFlight(hit); // the flight of the ball that hit the item
        // Must be set before the conversion is asked for: it names the flight that the conversion
        // ends when it is done, which returns the game to its normal state.
        shooter.conversionFlight = hit;
        convert();
        host.Tick();
        Assert.Equal(to, Current!.type);
        if (both) Assert.Equal(to, Next!.type);
        else Assert.Same(next, Next);
        Assert.True(GameState.IsNormal()); // the conversion ends that flight

        // asking again keeps the balls that already are of that kind
        var keep = Current;
        convert();
        host.Tick();
        Assert.Same(keep, Current);
    }

    [Fact]
    public void A_booster_conversion_during_a_bomb_rain_leaves_the_falling_bombs_flight_holding_the_cannon()
    {
        Build();
        var falling = new GameObject("Falling bomb", host).AddComponent<Sphere>();
        GameState.BeginFlight(falling);
        // conversionFlight stays unset here, so the conversion has no flight to end. Ending the
        // falling bomb's flight would free the cannon too early.
        shooter.CreateBomb(); // the booster: no hit's flight to end
        host.Tick(2);
        Assert.Equal(Sphere.Type.Bomb, Current!.type);
        Assert.True(GameState.IsInFlight(falling));
        Assert.False(GameState.IsNormal());
        GameState.EndFlight(falling);
        Assert.True(GameState.IsNormal());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_a_colour_leaves_the_chains_its_waiting_ball_goes_from_either_slot_and_a_special_ball_stays(bool swapped)
    {
        Build();
        shooter.CreateBomb();
        host.Tick();
        if (swapped)
        {
            shooter.ExchangeBalls();
            // Waits out the longer of the two moves, so that UpdateBalls finds the cannon idle and
            // acts at once; no tick follows it below.
            TickFor(BallShooter.EXCHANGE_CURRENT_TIME + 0.05f);
        }
        int bombSlot = swapped ? 1 : 0, colourSlot = 1 - bombSlot;
        var bomb = shooter.slots[bombSlot].sphere!;
        var waiting = shooter.slots[colourSlot].sphere!;
        Assert.Equal(Sphere.Type.Bomb, bomb.type);
        Assert.Equal(Sphere.Type.Sphere2, waiting.type);

        SetCensus(Sphere.Type.Sphere4);
        shooter.UpdateBalls();
        Assert.Same(bomb, shooter.slots[bombSlot].sphere);
        Assert.False(waiting.IsAlive);
        Assert.Equal(Sphere.Type.Sphere4, shooter.slots[colourSlot].sphere!.type);
    }

    [Fact]
    public void A_colour_still_on_the_chains_is_kept_in_either_slot()
    {
        Build();
        var current = Current;
        var next = Next;
        SetCensus(Sphere.Type.Sphere2, Sphere.Type.Sphere5);
        shooter.UpdateBalls();
        Assert.Same(current, Current);
        Assert.Same(next, Next);
    }

    /// <summary>
    /// Compares world positions with a small tolerance, since the end of an animated move need not
    /// match the slot to the last bit.
    /// </summary>
    bool IsAt(Sphere ball, int slot) =>
        Vector3.Distance(ball.transform.position, shooter.slots[slot].transform.position) < 1e-3f;

    void AssertAt(Sphere ball, int slot) =>
        Assert.True(IsAt(ball, slot), $"ball at {ball.transform.position}, slot {slot} at {shooter.slots[slot].transform.position}");
}
