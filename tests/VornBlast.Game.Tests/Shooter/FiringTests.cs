/*
 * Checks when a press fires: a held pointer repeats, a tap fires once, and presses on the cannon
 * or an interface control never fire. Firing needs a loaded slot and a normal play state, so tests
 * end flights with LandShot or hold play busy through GameState, then watch whether
 * shooter.flyingBall changes. That property keeps the last shot after it lands, so a new shot
 * shows as a different ball.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Shooter;

public sealed class FiringTests : ShooterTestBase
{
    static readonly Vector2 FIELD = new(1.0f, 2.5f);

    [Theory]
    // the first flight ends before the refill: the second shot waits for the refilled slot
    [InlineData(0.05f)]
    // it ends after: the second shot follows in the first frame the play state is normal again
    [InlineData(0.45f)]
    public void Holding_the_pointer_fires_again_as_soon_as_firing_is_possible(float flightTime)
    {
        Build();
        host.PointerDown(Screen(FIELD));
        host.Tick();
        var first = shooter.flyingBall;
        Assert.NotNull(first);

        TickFor(flightTime);
        Assert.Same(first, shooter.flyingBall); // still in the air, or the slot still empty
        LandShot();

        float start = host.Time.time;
        Assert.True(host.RunUntil(() => shooter.flyingBall != first, 1f));
        float waited = host.Time.time - start;
        // With 0.05 s of flight the rest of REPLACE_TIME is still to wait; with 0.45 s the refill
        // is over, so this is 0 and only two frames are allowed.
        float refillLeft = MathF.Max(0, BallShooter.REPLACE_TIME - flightTime);
        Assert.InRange(waited, refillLeft, refillLeft + 2 * host.FrameTime);
    }

    [Fact]
    public void A_single_tap_fires_once()
    {
        Build();
        host.Tap(Screen(FIELD));
        var first = shooter.flyingBall;
        Assert.NotNull(first);
        LandShot();
        // Ample time for the refill, so only the released pointer keeps a second shot from
        // leaving.
        TickFor(1f);
        Assert.Same(first, shooter.flyingBall);
    }

    [Fact]
    public void A_press_on_the_cannon_swaps_and_never_fires_while_it_lasts()
    {
        Build();
        var current = Current;
        var next = Next;

        host.PointerDown(CannonScreen());
        TickFor(1f);
        Assert.Null(shooter.flyingBall);
        Assert.True(shooter.isCannonPointerDown);
        // The press swapped the two balls once: holding for a whole second does not swap them
        // back.
        Assert.Same(next, Current);
        Assert.Same(current, Next);

        host.PointerUp();
        host.Tick();
        Assert.False(shooter.isCannonPointerDown);
        Assert.Null(shooter.flyingBall);
    }

    [Fact]
    public void A_press_on_an_interface_control_never_fires()
    {
        Build();
        var canvas = new GameObject("Hud", host);
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", host);
        panel.transform.SetParent(canvas.transform, false);
        panel.AddComponent<Image>();
        var rect = panel.GetComponent<RectTransform>()!;
        // Subtracting half the reference resolution turns the screen point into an offset from the
        // canvas centre, which puts the panel right under the press.
        rect.anchoredPosition = Screen(FIELD) - Camera.ReferenceResolution / 2;
        rect.sizeDelta = new Vector2(200, 200);

        host.PointerDown(Screen(FIELD));
        TickFor(0.5f);
        Assert.Null(shooter.flyingBall);
    }

    [Fact]
    public void Nothing_fires_while_the_play_state_is_busy()
    {
        Build();
        var joining = new GameObject("Joining", host).AddComponent<Sphere>(); // a ball sliding into a chain elsewhere
        // Play stays busy until EndJoin is called with the same ball.
        GameState.BeginJoin(joining);
        host.PointerDown(Screen(FIELD));
        TickFor(0.5f);
        Assert.Null(shooter.flyingBall);
        GameState.EndJoin(joining);
        // The pointer has been down all along, so one frame without the join is enough to fire.
        host.Tick();
        Assert.NotNull(shooter.flyingBall);
    }
}
