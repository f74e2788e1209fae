using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain;

/// <summary>The ball's own per-frame step (flight, spin outside chains), its shadow, ice cover and material.</summary>
public partial class Sphere
{
    public static readonly Vector3 SHADOW_OFFSET = new(0.07f, -0.07f, 0);
    /// <summary>The ice cover sits this much nearer the viewer than the ball.</summary>
    public static readonly Vector3 ICE_OFFSET = new(0, 0, -0.27f);

    public override void Update()
    {
        switch (status)
        {
            case Status.Preparing:
                UpdateRotation(ShooterDirection(), 500, Time.deltaTime);
                break;
            case Status.Joining:
                Turn(Vector3.UnitZ, -200 * Time.deltaTime);
                break;
            case Status.Flying:
                float dt = Time.deltaTime;
                SphereController.lastFlightFrame = Time.frameCount;
                transform.position += flyingDirection * (dt * FLYING_SPEED);
                UpdateRotation(ShooterDirection(), 200, dt);
                break;
        }
        if (!FollowedEarlier()) FollowBall();
    }

    // The controller places a follower's shadow in its own step, where the ball's position is at
    // hand, when the ball's Update comes later in the same frame: that Update then has nothing
    // left to do, unless the ball's position reads differently since (moved, or another parent).
    int followedFrame = -1;
    Vector3 followedAt;

    /// <summary>Whether this ball's own Update places its shadow and layers it by path (a pusher's drives its wheels instead).</summary>
    internal virtual bool FollowsInUpdate => true;

    /// <summary>Places the shadow now, in frame <paramref name="frame"/>, instead of in this ball's
    /// Update; <paramref name="at"/> is the ball's position as it reads.</summary>
    // `at` by value: a reference to the caller's figure would keep that figure in memory, on the
    // chain of placements (see PlaceBehind).
    internal void FollowNow(int frame, Vector3 at)
    {
        FollowBall(at);
        followedFrame = frame;
        followedAt = at;
        // The Update to come then does nothing while the ball keeps its place and its status (the
        // statuses it acts on are not Moving's): the host may leave it out. Not for a kind of ball
        // with an Update of its own.
        if (status == Status.Moving && GetType() == typeof(Sphere)) UpdateIdleWhileStill(frame);
    }

    // The shadow and the ice cover are placed from the ball's position alone (through their own
    // parents, which nothing changes in between): the same position, bit for bit, places them the same.
    bool FollowedEarlier()
    {
        if (followedFrame != Time.frameCount) return false;
        var p = transform.position;
        // −0 and +0, or two NaNs, are not the same place to copy from
        return BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(followedAt.X)
            && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(followedAt.Y)
            && BitConverter.SingleToInt32Bits(p.Z) == BitConverter.SingleToInt32Bits(followedAt.Z);
    }

    /// <summary>Puts the shadow and the ice cover where the ball is.</summary>
    protected void FollowBall()
    {
        if (shadow == null && iceLayer == 0) LayerByPath();
        else FollowBall(transform.position);
    }

    // By reference: a Vector3 argument arrives in two registers, which the callee stores to the
    // stack in two pieces and loads back as one, a load the store buffer cannot forward (a stall
    // on every ball, every frame); read through a reference it loads as it was stored.
    void FollowBall(in Vector3 p)
    {
        LayerByPath();
        if (shadow == null && iceLayer == 0) return;
        if (shadow != null) ShadowTransform(shadow).position = p + SHADOW_OFFSET;
        if (iceLayer != 0 && iceCover != null) iceCover.transform.position = p + ICE_OFFSET;
    }

    // the shadow's transform, looked up again only when the shadow is another object
    GameObject? shadowOf;
    Transform? shadowTransform;

    Transform ShadowTransform(GameObject s)
    {
        if (s != shadowOf)
        {
            shadowOf = s;
            shadowTransform = s.transform;
        }
        return shadowTransform!;
    }

    /// <summary>Sorting steps between two paths' balls: shadow, ball, and room for what sits on a ball.</summary>
    public const int PATH_LAYER_STEP = 3;
    int drawnOnPath;

    // Where two tracks cross, the second path's balls and their shadows lie over the first path's
    // balls, so the crossing reads as one track passing over the other.
    void LayerByPath()
    {
        int path = controller is { index: > 0 } c ? c.index : 0;
        if (path == drawnOnPath) return;
        drawnOnPath = path;
        if (sRenderer != null) sRenderer.sortingOrder = path * PATH_LAYER_STEP;
        if (shadow?.GetComponent<SpriteRenderer>() is { } r) r.sortingOrder = path * PATH_LAYER_STEP - 1;
    }

    static Vector3 ShooterDirection() => BallShooter.instance is IChainShooter s ? s.currentDirection : Vector3.UnitY;

    /// <summary>Spin of a ball outside the chains, rolling along <paramref name="v"/>.</summary>
    public void UpdateRotation(Vector3 v, float rate, float dt)
    {
        if (type == Type.Pusher || type == Type.Bomb) return;
        var axis = new Vector3(-v.Y, v.X, 0);
        if (axis.LengthSquared() < 1e-12f) return;
        rotateAxis = Vector3.Normalize(axis);
        Turn(rotateAxis, dt * -rate);
    }

    /// <summary>Spin of a chain ball: rolls about the axis across its polyline segment.</summary>
    public void UpdateRotation(float speed) => Roll(waypoints, speed, Time.deltaTime);

    /// <summary><see cref="UpdateRotation(float)"/> on the path <paramref name="w"/> the caller already holds, over the frame time <paramref name="dt"/>.</summary>
    protected virtual void Roll(List<Vector3> w, float speed, float dt)
    {
        if (controller!.RollAxis(w, pathIndex, direction, out var axis)) rotateAxis = axis;
        Turn(rotateAxis, dt * (-160 * speed));
    }

    // The roll is kept as an axis and an angle: only its amount matters to the rules, and the
    // desktop draws the roll from the motion itself.
    void Turn(Vector3 axis, float degrees)
    {
        rotateAxis = axis;
        // x % 360 is x itself inside (−360, 360): the library call only for a full turn
        float r = rollDegrees + degrees;
        rollDegrees = r > -360f && r < 360f ? r : r % 360f;
    }

    /// <summary>Trigger volumes of balls inside a segment only matter while something can hit
    /// them; switching them off otherwise spares the contact pass most of its pairs.
    /// Segment ends, pushers and balls not rolling in a chain always keep theirs.</summary>
    internal void UpdateTrigger(bool inFlight)
    {
        if (trigger == null || status == Status.Exploding || status == Status.Destroyed) return;
        bool need = inFlight || status != Status.Moving || type == Type.Pusher || leader == null || follower == null;
        if (trigger.enabled != need) trigger.enabled = need;
    }

    /// <summary>Quiet group of the balls' trigger volumes.</summary>
    public const int CHAIN_CONTACTS = 1;

    /// <summary>A ball rolling inside a segment, whose volume is on only because something may hit
    /// it: what it touches then is its neighbours, and no rule reacts to that (only a header, a
    /// joining or a flying ball does), so the contact pass leaves such pairs alone.</summary>
    bool InsideSegment() =>
        status == Status.Moving && type != Type.Pusher && leader != null && follower != null && controller != null;

    /// <summary>Shows the ball in the colour <paramref name="index"/> (its "material").</summary>
    public void SetMaterial(int index)
    {
        if (sRenderer == null) return;
        var materials = PlayUtils.instance?.sphereMaterials;
        sRenderer.sprite = materials != null && index >= 0 && index < materials.Length ? materials[index] : PlayUtils.BallSprite(index);
    }

    void CreateShadow()
    {
        if (PlayUtils.instance?.ballShadow is not { } template) return;
        shadow = Instantiate(template, null, controller?.transform);
        shadow.transform.position = transform.position + SHADOW_OFFSET;
    }

    void CreateIceCover()
    {
        if (PlayUtils.instance?.iceCover is not { } template) return;
        iceCover = Instantiate(template, null, controller?.transform);
        iceCover.transform.position = transform.position + ICE_OFFSET;
        ShowIcePicture();
    }

    void ShowIcePicture()
    {
        if (iceCover?.GetComponent<SpriteRenderer>() is not { } r || PlayUtils.instance is not { } p) return;
        var pictures = p.iceCoverSprites;
        if (pictures.Length > 0) r.sprite = pictures[Math.Clamp(iceLayer - 1, 0, pictures.Length - 1)];
    }
}
