using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>Removing a ball (exploding, falling into the hole), unlinking it, and breaking ice.</summary>
public partial class Sphere
{
    /// <summary>How long an exploding ball shrinks before it is gone.</summary>
    public const float SHRINK_TIME = 0.4f;

    public void Explode()
    {
        if (status == Status.Destroyed) return;
        status = Status.Exploding;
        var at = transform.position;
        MyDestroy();
        PlayUtils.instance?.SpawnEffect(PlayUtils.instance.sphereExplosion, at);
    }

    /// <summary>Takes the ball out of play. An exploding ball shrinks away for 0.4 s first.</summary>
    public void MyDestroy()
    {
        // Every removal is reported once; a second call would count the ball twice.
        if (status == Status.Destroyed) return;
        OnRemove();
        if (status == Status.Exploding)
        {
            if (trigger != null) trigger.enabled = false;
            Destroy(gameObject, SHRINK_TIME);
            look.Remove(SHRINK_TIME);
            Tween.Scale(gameObject, Vector3.Zero, SHRINK_TIME);
        }
        else
        {
            Destroy(gameObject);
            look.Remove(0);
            if (isFallingHole && type != Type.Pusher && type != Type.Trace)
                MainController.instance?.IncreaseFallingHole();
        }
        for (int i = 0; i < onDestroyed.Count; i++) onDestroyed[i](this);
        status = Status.Destroyed;
    }

    /// <summary>Unlinks the ball; the part behind it goes on with the segment's motion as a segment of its own.</summary>
    public void OnRemove()
    {
        if (follower is { } f)
        {
            // A ball inside a segment runs no push or replacement of its own: those stay with the head.
            var carried = leader == null ? segment.motion : SegmentRules.Cut(segment.motion) with
            {
                isBackwarding = segment.motion.isBackwarding,
                speedBeforeBackwarding = segment.motion.speedBeforeBackwarding,
            };
            f.leader = null;
            if (status == Status.Moving || (status == Status.Exploding && f.status == Status.Moving))
            {
                var behind = SegmentRules.AfterRemoval(carried, pendingReplacingPusher) with { direction = f.rolledDirection };
                f.segment.motion = behind;
                f.SetSpeed(behind.speed);
            }
            // The rest of an exploding run keeps the motion it is to hand on.
            else f.segment.motion = carried with { direction = f.rolledDirection };
        }
        if (leader is { } l) l.follower = null;
        EndReplacingPusher();
    }

    /// <summary>Takes one layer of ice off; the cover goes with the last layer.</summary>
    public void BreakIce()
    {
        if (iceLayer <= 0) return;
        iceLayer--;
        look.IceBroken();
    }
}
