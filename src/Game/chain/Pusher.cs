using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>The cart that closes every wave. It turns to face the path and drives two wheel
/// animators instead of spinning like a ball.</summary>
public sealed class Pusher : Sphere
{
    public const string WHEEL1 = "Wheel1";
    public const string WHEEL2 = "Wheel2";

    public Animator? anim1;
    public Animator? anim2;

    public override void Awake()
    {
        base.Awake();
        anim1 ??= transform.Find(WHEEL1)?.gameObject.GetComponent<Animator>();
        anim2 ??= transform.Find(WHEEL2)?.gameObject.GetComponent<Animator>();
    }

    /// <summary>Replaces the ball's own step: the wheels turn with the cart's speed.</summary>
    // the direction the wheels were last told
    int shownDirection = 1;

    public override void Update()
    {
        if (direction != shownDirection)
        {
            shownDirection = direction;
            string trigger = direction == 1 ? "forward" : "backward";
            anim1?.SetTrigger(trigger);
            anim2?.SetTrigger(trigger);
        }
        float rate = isPausing || controller == null || controller.defaultSpeed == 0 ? 0 : speed / controller.defaultSpeed;
        if (anim1 != null) anim1.speed = rate;
        if (anim2 != null) anim2.speed = rate;
    }

    internal override bool FollowsInUpdate => false;

    /// <summary>Points the cart's up direction at the waypoint ahead.</summary>
    protected override void Roll(List<Vector3> w, float speed, float dt)
    {
        if (pathIndex < 0 || pathIndex + 1 >= w.Count) return;
        var p = transform.position;
        var to = w[pathIndex + 1];
        float dx = to.X - p.X, dy = to.Y - p.Y;
        if (dx == 0 && dy == 0) return;
        transform.rotationZ = MathF.Atan2(dy, dx) * (180f / MathF.PI) - 90f;
    }
}
