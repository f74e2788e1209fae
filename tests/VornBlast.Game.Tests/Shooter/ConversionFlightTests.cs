using System.Numerics;
using VornBlast.Game.Chain;

namespace VornBlast.Game.Tests.Shooter;

/// <summary>A conversion asked for by an item ends the flight of the ball that hit the item, and no other.</summary>
public sealed class ConversionFlightTests : ShooterTestBase
{
    static readonly Vector2 FIELD = new(0.5f, 3f);

    [Fact]
    public void A_conversion_held_back_by_refills_leaves_the_flight_of_a_later_shot_on()
    {
        Build();
        host.Tap(Screen(FIELD));
        var first = shooter.flyingBall!;
        // The shot hits an item: its own contact ends its flight, the item asks for a colour changer
        // while the cannon is still refilling.
        LandShot();
        shooter.CreateColor();
        Assert.True(host.RunUntil(() => !shooter.isReplacing, 1f));

        // Play is at rest again, so the player fires before the conversion has run.
        host.Tap(Screen(FIELD));
        var second = shooter.flyingBall!;
        Assert.NotSame(first, second);
        Assert.True(host.RunUntil(() => Current is { type: Sphere.Type.Color }, 1f));
        host.Tick();

        Assert.Equal(Sphere.Status.Flying, second.status);
        Assert.Contains(GameState.State.Flying, GameState.Describe());
        Assert.True(GameState.IsInFlight(second));
        Assert.False(GameState.IsNormal());
    }
}
