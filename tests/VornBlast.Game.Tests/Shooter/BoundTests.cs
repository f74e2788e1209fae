/*
 * Checks that leaving the view removes a ball only while it is in flight. A missed shot must be
 * destroyed and its flight ended, or the play state would never return to normal and the shooter
 * could not fire again.
 */
using System.Numerics;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Shooter;

public sealed class BoundTests : ShooterTestBase
{
    [Fact]
    public void A_missed_shot_is_removed_when_it_leaves_the_view_and_frees_the_shooter()
    {
        Build(BallShooter.Type.Up);
        host.Tap(Screen(new Vector2(0, 2f)));
        var ball = shooter.flyingBall!;
        Assert.False(GameState.IsNormal());

        // from the muzzle (y ≈ −4.75) to past the top (6.4 + radius) at 12 per second
        Assert.True(host.RunUntil(() => !ball.IsAlive, 1.5f));
        // The removed ball's last position shows that it went only after passing the top edge.
        Assert.True(ball.transform.position.Y > PlayArea.VIEW_HALF_HEIGHT);
        Assert.True(GameState.IsNormal());

        host.Tap(Screen(new Vector2(0, 2f)));
        Assert.NotSame(ball, shooter.flyingBall);
    }

    [Fact]
    public void A_ball_that_is_not_flying_may_leave_the_view()
    {
        Build();
        var ball = Current!;
        ball.transform.SetParent(null);
        // Placed far above the view like a missed shot, but with status Moving, so the bound must
        // leave it alone.
        ball.status = Sphere.Status.Moving;
        ball.transform.position = new Vector3(0, 20f, 0);
        host.Tick(2);
        Assert.True(ball.IsAlive);
        Assert.True(GameState.IsNormal());
    }
}
