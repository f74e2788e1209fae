using System.Numerics;

namespace VornBlast.Game.Chain;

/// <summary>A ball's flight from the cannon (or a bomb's fall): where it heads, and the pusher it
/// is passing through, which it replaces if it lands at the head of that segment.</summary>
public sealed class SphereFlight
{
    readonly Sphere ball;
    Sphere? _touchedPusher;

    internal SphereFlight(Sphere ball) => this.ball = ball;

    /// <summary>Unit direction of the flight (zero for a ball that falls in place).</summary>
    public Vector3 direction;

    /// <summary>The pusher the ball currently passes through (none once it is gone).</summary>
    public Sphere? touchedPusher { get => _touchedPusher is { IsAlive: true } p ? p : null; set => _touchedPusher = value; }

    /// <summary>One frame of flight: straight on at <see cref="Sphere.FLYING_SPEED"/>, spinning with the cannon's aim.</summary>
    internal void Step(float dt, int frame, Vector3 aim)
    {
        SphereController.lastFlightFrame = frame;
        ball.transform.position += direction * (dt * Sphere.FLYING_SPEED);
        ball.look.Spin(aim, 200, dt);
    }

    /// <summary>The ball's volume has left <paramref name="s"/>'s.</summary>
    internal void Left(Sphere s)
    {
        if (s.type == Sphere.Type.Pusher && s == touchedPusher) touchedPusher = null;
    }
}
