using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>How a ball shows: its spin, its sprite and draw order, and the shadow and ice cover
/// that follow it about. Nothing here changes where the ball goes or what it does in play.</summary>
public sealed class SphereLook
{
    public static readonly Vector3 SHADOW_OFFSET = new(0.07f, -0.07f, 0);
    /// <summary>The ice cover sits this much nearer the viewer than the ball.</summary>
    public static readonly Vector3 ICE_OFFSET = new(0, 0, -0.27f);
    /// <summary>Sorting steps between two paths' balls: shadow, ball, and room for what sits on a ball.</summary>
    public const int PATH_LAYER_STEP = 3;

    readonly Sphere ball;

    internal SphereLook(Sphere ball) => this.ball = ball;

    /// <summary>Draws the ball; its sprite is the ball's "material".</summary>
    public SpriteRenderer? renderer;
    public GameObject? shadow;
    public GameObject? iceCover;

    public Vector3 rotateAxis = Vector3.UnitX;
    /// <summary>How far the ball has rolled about <see cref="rotateAxis"/>, in degrees.</summary>
    public float rollDegrees;

    // The controller places a follower's shadow in its own step, where the ball's position is at
    // hand, when the ball's Update comes later in the same frame: that Update then has nothing
    // left to do, unless the ball's position reads differently since (moved, or another parent).
    int followedFrame = -1;
    Vector3 followedAt;

    // the shadow's transform, looked up again only when the shadow is another object
    GameObject? shadowOf;
    Transform? shadowTransform;

    int drawnOnPath;

    /// <summary>Places the shadow now, in frame <paramref name="frame"/>, instead of in the ball's
    /// Update; <paramref name="at"/> is the ball's position as it reads.</summary>
    // `at` by value: a reference to the caller's figure would keep that figure in memory, on the
    // chain of placements (see PlaceBehind).
    internal void FollowNow(int frame, Vector3 at)
    {
        Follow(at);
        followedFrame = frame;
        followedAt = at;
    }

    /// <summary>In the ball's Update: puts the shadow and the ice cover where the ball is, unless
    /// the controller's step already did from the same position this frame.</summary>
    internal void FollowInUpdate(int frame)
    {
        if (!FollowedEarlier(frame)) Follow();
    }

    // The shadow and the ice cover are placed from the ball's position alone (through their own
    // parents, which nothing changes in between): the same position, bit for bit, places them the same.
    bool FollowedEarlier(int frame)
    {
        if (followedFrame != frame) return false;
        var p = ball.transform.position;
        // −0 and +0, or two NaNs, are not the same place to copy from
        return BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(followedAt.X)
            && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(followedAt.Y)
            && BitConverter.SingleToInt32Bits(p.Z) == BitConverter.SingleToInt32Bits(followedAt.Z);
    }

    /// <summary>Puts the shadow and the ice cover where the ball is.</summary>
    void Follow()
    {
        if (shadow == null && ball.iceLayer == 0) LayerByPath();
        else Follow(ball.transform.position);
    }

    // By reference: a Vector3 argument arrives in two registers, which the callee stores to the
    // stack in two pieces and loads back as one, a load the store buffer cannot forward (a stall
    // on every ball, every frame); read through a reference it loads as it was stored.
    void Follow(in Vector3 p)
    {
        LayerByPath();
        if (shadow == null && ball.iceLayer == 0) return;
        if (shadow != null) ShadowTransform(shadow).position = p + SHADOW_OFFSET;
        if (ball.iceLayer != 0 && iceCover != null) iceCover.transform.position = p + ICE_OFFSET;
    }

    Transform ShadowTransform(GameObject s)
    {
        if (s != shadowOf)
        {
            shadowOf = s;
            shadowTransform = s.transform;
        }
        return shadowTransform!;
    }

    // Where two tracks cross, the second path's balls and their shadows lie over the first path's
    // balls, so the crossing reads as one track passing over the other.
    void LayerByPath()
    {
        int path = ball.controller is { index: > 0 } c ? c.index : 0;
        if (path == drawnOnPath) return;
        drawnOnPath = path;
        if (renderer != null) renderer.sortingOrder = path * PATH_LAYER_STEP;
        if (shadow?.GetComponent<SpriteRenderer>() is { } r) r.sortingOrder = path * PATH_LAYER_STEP - 1;
    }

    // ---- spin ------------------------------------------------------------------------------

    /// <summary>Spin of a ball outside the chains, rolling along <paramref name="v"/>.</summary>
    public void Spin(Vector3 v, float rate, float dt)
    {
        if (ball.type == Sphere.Type.Pusher || ball.type == Sphere.Type.Bomb) return;
        var axis = new Vector3(-v.Y, v.X, 0);
        if (axis.LengthSquared() < 1e-12f) return;
        rotateAxis = Vector3.Normalize(axis);
        Turn(rotateAxis, dt * -rate);
    }

    /// <summary>Spin of a chain ball on the path <paramref name="w"/>: it rolls about the axis
    /// across its polyline segment, over the frame time <paramref name="dt"/>.</summary>
    internal void Roll(List<Vector3> w, float speed, float dt)
    {
        if (ball.controller!.RollAxis(w, ball.pathIndex, ball.direction, out var axis)) rotateAxis = axis;
        Turn(rotateAxis, dt * (-160 * speed));
    }

    // The roll is kept as an axis and an angle: only its amount matters to the rules, and the
    // desktop draws the roll from the motion itself.
    internal void Turn(Vector3 axis, float degrees)
    {
        rotateAxis = axis;
        // x % 360 is x itself inside (−360, 360): the library call only for a full turn
        float r = rollDegrees + degrees;
        rollDegrees = r > -360f && r < 360f ? r : r % 360f;
    }

    // ---- sprite, shadow and ice ---------------------------------------------------------------

    /// <summary>Shows the ball in the colour <paramref name="index"/> (its "material").</summary>
    public void SetMaterial(int index)
    {
        if (renderer == null) return;
        var materials = PlayUtils.instance?.sphereMaterials;
        renderer.sprite = materials != null && index >= 0 && index < materials.Length ? materials[index] : PlayUtils.BallSprite(index);
    }

    internal void CreateShadow()
    {
        if (PlayUtils.instance?.ballShadow is not { } template) return;
        shadow = ball.Instantiate(template, null, ball.controller?.transform);
        shadow.transform.position = ball.transform.position + SHADOW_OFFSET;
    }

    internal void CreateIceCover()
    {
        if (PlayUtils.instance?.iceCover is not { } template) return;
        iceCover = ball.Instantiate(template, null, ball.controller?.transform);
        iceCover.transform.position = ball.transform.position + ICE_OFFSET;
        ShowIcePicture();
    }

    void ShowIcePicture()
    {
        if (iceCover?.GetComponent<SpriteRenderer>() is not { } r || PlayUtils.instance is not { } p) return;
        var pictures = p.iceCoverSprites;
        if (pictures.Length > 0) r.sprite = pictures[Math.Clamp(ball.iceLayer - 1, 0, pictures.Length - 1)];
    }

    /// <summary>The ball has just lost a layer of ice: the cover shows the layers left (and goes
    /// with the last one), and the layer breaks off in a burst.</summary>
    internal void IceBroken()
    {
        int left = ball.iceLayer;
        var catalogue = PlayUtils.instance;
        if (left > 0) ShowIcePicture();
        else
        {
            ball.Destroy(iceCover);
            iceCover = null;
        }
        if (catalogue != null && left < catalogue.breakIceFx.Length && catalogue.breakIceFx[left] is { } fx)
        {
            var effect = ball.Instantiate(fx, null, ball.transform);
            effect.transform.localPosition = new Vector3(0, 0, -0.3f);
            ball.Destroy(effect, 1.0f);
        }
    }

    /// <summary>The ball leaves play: the shadow and the ice cover go with it, after <paramref name="delay"/> seconds.</summary>
    internal void Remove(float delay)
    {
        ball.Destroy(shadow, delay);
        ball.Destroy(iceCover, delay);
    }
}
