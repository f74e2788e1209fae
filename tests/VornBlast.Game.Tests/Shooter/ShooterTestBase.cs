using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Shooter;

/// <summary>
/// A bare level scene for the cannon: the ball catalogue, the cannon at its default place and
/// a census that fixes which colour the slots draw. No chains, no main controller.
/// </summary>
public abstract class ShooterTestBase : IDisposable
{
    protected readonly HeadlessHost host = new HeadlessHost().MadeCurrent();
    protected BallShooter shooter = null!;

    protected ShooterTestBase()
    {
        CPrefs.Reset();
        GameState.Init();
        host.MakeCurrent();
        ShooterScene.CreateCatalogue(host);
        SetCensus(Sphere.Type.Sphere2);
    }

    /// <summary>Builds the cannon (it fills its slots in the first frame).</summary>
    protected void Build(BallShooter.Type type = BallShooter.Type.Rotate, Vector2? cannon = null)
    {
        shooter = BallShooter.Create(host);
        shooter.SetUp(new Attacks { shooterType = type, cannonPosition = cannon ?? Attacks.DefaultCannonPosition(type) });
        host.Tick();
    }

    /// <summary>The colours "on the chains": one ball of each.</summary>
    protected static void SetCensus(params Sphere.Type[] colours)
    {
        SphereController.currentTypes.Clear();
        foreach (var c in colours) SphereController.currentTypes.Add(new SphereType(c, 1));
    }

    protected Sphere? Current => shooter.slots[0].sphere;
    protected Sphere? Next => shooter.slots[1].sphere;

    protected Vector2 Screen(Vector2 world)
    {
        var s = host.Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    protected Vector2 CannonScreen()
    {
        var p = shooter.pivot.position;
        return Screen(new Vector2(p.X, p.Y));
    }

    /// <summary>The shot in the air reaches a chain: its flight ends and the ball goes.</summary>
    protected void LandShot()
    {
        var ball = shooter.flyingBall!;
        Assert.Equal(Sphere.Status.Flying, ball.status);
        ball.MyDestroy();
        GameState.EndFlight(ball);
    }

    protected void TickFor(float seconds) => host.RunFor(seconds);

    public void Dispose()
    {
        GameState.Init();
        SphereController.currentTypes.Clear();
        CPrefs.Reset();
        GC.SuppressFinalize(this);
    }
}
