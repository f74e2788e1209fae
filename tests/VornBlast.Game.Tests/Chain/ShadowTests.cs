using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>A chain ball's shadow ends every frame where its ball is, whoever moved the ball last.</summary>
public sealed class ShadowTests
{
    // Updated after the controller and before the balls: moves one ball in between.
    sealed class Nudger : Component
    {
        public Sphere? ball;
        public Vector3 by;
        public bool reparent;
        public Sphere.Status? setStatus;
        public Vector3 placed;
        public override void Update()
        {
            if (ball == null) return;
            placed = ball.transform.position;
            if (setStatus is { } st) ball.status = st;
            if (by != Vector3.Zero) ball.transform.position += by;
            // same local position under another parent: only the parent tells that the ball moved
            if (reparent) ball.transform.SetParent(ball.transform.parent == null ? ball.controller!.transform : null, false);
        }
    }

    // where the shadow's placement puts a point: through its parent, as any object there
    static Vector3 PlacedAt(GameHost host, Transform? parent, Vector3 world)
    {
        var probe = new GameObject("probe", host);
        probe.transform.SetParent(parent, false);
        probe.transform.position = world;
        var at = probe.transform.position;
        host.Destroy(probe);
        return at;
    }

    [Theory]
    [InlineData("left alone")]
    [InlineData("moved after its controller's step")]
    [InlineData("given another parent after its controller's step")]
    [InlineData("given a new shadow")]
    public void The_shadow_ends_each_frame_on_its_ball(string what)
    {
        using var f = new ChainFixture(frameTime: 0.02f);
        f.controller.transform.position = new Vector3(0.3f, -0.2f, 0);
        var nudger = new GameObject("Nudger", f.host).AddComponent<Nudger>();
        var balls = f.Segment(4f, 1f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        f.Settle(); // creation step: the shadows
        Assert.All(balls, b => Assert.NotNull(b.look.shadow));
        nudger.ball = what == "left alone" ? null : balls[2];
        nudger.by = what.StartsWith("moved") ? new Vector3(0.013f, 0.007f, 0) : Vector3.Zero;
        nudger.reparent = what.StartsWith("given");
        for (int frame = 0; frame < 4; frame++)
        {
            if (what.EndsWith("new shadow") && frame == 2)
            {
                // another shadow object takes the old one's place, as when a ball's look is rebuilt
                var old = balls[1].look.shadow!;
                balls[1].look.shadow = f.host.Instantiate(PlayUtils.instance!.ballShadow!, null, f.controller.transform);
                f.host.Destroy(old);
            }
            f.host.Tick();
            foreach (var b in balls)
                Assert.Equal(PlacedAt(f.host, b.look.shadow!.transform.parent, b.transform.position + SphereLook.SHADOW_OFFSET), b.look.shadow.transform.position);
        }
    }

    [Fact]
    public void Only_balls_whose_own_Update_follows_are_followed_by_the_chain_step()
    {
        using var f = new ChainFixture(frameTime: 0.02f);
        // the second path (the same track): its balls are layered over the first path's
        Paths.instance!.waypoints[1].AddRange(f.controller.waypoints);
        f.controller.index = 1;
        var balls = f.Segment(4f, 1f, T.Sphere1, T.Sphere2, T.Pusher);
        f.Settle();
        f.host.Tick(3);
        // a pusher's Update drives its wheels: its draw order stays its own
        Assert.Equal((SphereLook.PATH_LAYER_STEP, 0), (balls[1].look.renderer!.sortingOrder, balls[2].look.renderer!.sortingOrder));
    }

    // The chain step lets a follower's own Update go for the frame (it would find its shadow placed);
    // a ball that leaves the chain's motion in between must still get it.
    [Fact]
    public void A_ball_set_flying_after_the_chain_step_still_flies_that_frame()
    {
        using var f = new ChainFixture(frameTime: 0.02f);
        var nudger = new GameObject("Nudger", f.host).AddComponent<Nudger>();
        var balls = f.Segment(4f, 1f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4);
        f.Settle();
        f.host.Tick(2);
        var ball = balls[2];
        ball.flight.direction = Vector3.UnitY;
        nudger.ball = ball;
        nudger.setStatus = Sphere.Status.Flying;
        f.host.Tick();
        var flown = PlacedAt(f.host, ball.transform.parent, nudger.placed + ball.flight.direction * (0.02f * Sphere.FLYING_SPEED));
        Assert.Equal(flown, ball.transform.position);
        Assert.Equal(PlacedAt(f.host, ball.look.shadow!.transform.parent, ball.transform.position + SphereLook.SHADOW_OFFSET), ball.look.shadow.transform.position);
    }
}
