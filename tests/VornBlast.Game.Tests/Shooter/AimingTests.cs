/*
 * Checks where the cannon stands, turns and fires for a touch. Up and Down cannons slide along x
 * and shoot straight up; a Rotate cannon stays put and turns towards the touch. Each test builds a
 * cannon with the base class's Build, taps a world point converted by Screen, and reads the ball
 * in flight and the pivot.
 */
using System.Numerics;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Shooter;

public sealed class AimingTests : ShooterTestBase
{
    [Theory]
    [InlineData(BallShooter.Type.Up)]
    [InlineData(BallShooter.Type.Down)]
    public void An_up_or_down_cannon_follows_the_touch_x_and_fires_straight_up(BallShooter.Type type)
    {
        Build(type, new Vector2(0.5f, -5.3f));
        Assert.Equal(new Vector3(0.5f, -5.3f, 0), shooter.pivot.position);

        foreach (var touch in new[] { new Vector2(-2f, 1f), new Vector2(2.4f, -2f) })
        {
            host.Tap(Screen(touch));
            var ball = shooter.flyingBall!;
            Assert.Equal(Vector3.UnitY, ball.flight.direction);
            Assert.Equal(touch.X, shooter.pivot.position.X, 3);
            Assert.Equal(-5.3f, shooter.pivot.position.Y, 3);
            Assert.Equal(0f, shooter.pivot.rotationZ);
            Assert.Equal(Vector3.UnitY, shooter.currentDirection); // never changed by sliding
            LandShot();
            // Gives the cannon time to refill, so the second touch meets a loaded cannon with no
            // flight in progress.
            TickFor(0.3f);
        }
    }

    [Fact]
    public void A_rotate_cannon_stays_at_the_cannon_position_and_turns_to_the_touch()
    {
        Build(BallShooter.Type.Rotate, new Vector2(0.3f, -1f));
        Assert.Equal(new Vector3(0.3f, -1f, 0), shooter.pivot.position);

        host.Tap(Screen(new Vector2(2.3f, 1f)));
        var ball = shooter.flyingBall!;
        // Touch minus cannon: (2.3 - 0.3, 1 - (-1)) = (2, 2), a diagonal up to the right.
        var expected = Vector3.Normalize(new Vector3(2f, 2f, 0));
        Assert.True(Vector3.Distance(expected, ball.flight.direction) < 1e-3f, $"{ball.flight.direction}");
        Assert.True(Vector3.Distance(expected, shooter.currentDirection) < 1e-3f);
        // The angle is measured from straight up and grows anticlockwise, so leaning 45 degrees to
        // the right is -45.
        Assert.Equal(-45f, shooter.pivot.rotationZ, 2);
        Assert.Equal(new Vector3(0.3f, -1f, 0), shooter.pivot.position);
        // the fired ball left from the muzzle, which turned with the cannon
        Assert.True(Vector2.Dot(new Vector2(ball.transform.position.X - 0.3f, ball.transform.position.Y + 1f), new Vector2(1, 1)) > 0);
    }

    [Fact]
    public void A_touch_on_the_pivot_keeps_the_last_direction()
    {
        Build(BallShooter.Type.Rotate, Vector2.Zero);
        shooter.uiEvent!.enabled = false; // reach the pivot point without pressing the cannon
        host.Tap(Screen(Vector2.Zero));
        var ball = shooter.flyingBall!;
        // The touch offset has zero length and normalizing it would give NaN, so the starting
        // upward direction must stay.
        Assert.Equal(Vector3.UnitY, ball.flight.direction);
        Assert.False(float.IsNaN(shooter.pivot.rotationZ));
    }
}
