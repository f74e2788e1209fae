using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain;

/// <summary>Insertion, match evaluation, exploding runs and closing the gaps they leave.</summary>
public partial class SphereController
{
    public const int LONELY_PUSHER_SCORE = 10000;
    /// <summary>How long the segment ahead of an explosion waits before it rolls back.</summary>
    public const float REVERSE_WAIT = 0.3f;

    /// <summary>Puts a joining ball into the list and the census.</summary>
    public void Insert(Sphere ball, int at)
    {
        spheres.Insert(Math.Clamp(at, 0, spheres.Count), ball);
        if (BallKinds.IsNormalBall(ball)) Add2ListTypes(ball.type);
        else if (ball.type == Sphere.Type.MultiColor) listMultiColors.Add(ball);
        ball.onDestroyed.Add(onSphereDestroyed!);
    }

    /// <summary>Explodes the run through <paramref name="ball"/> when it is long enough, clears
    /// lonely pushers, then decides every gap.</summary>
    public void OnListSpheresChanged(Sphere ball, int minForExploding)
    {
        bool exploded = false;
        if (ball.IsInPlay && ball.controller == this && spheres.Contains(ball))
        {
            if (ball.type == Sphere.Type.MultiColor && ball.isHeader && ball.GetNext() is { } next && next.type != Sphere.Type.Pusher)
            {
                ArrangeSpheres(false);
                return;
            }
            var run = ball.type == Sphere.Type.MultiColor ? ball.GetTheSamesOfMultiColor() : ball.GetTheSames();
            if (run != null && run.Count >= minForExploding && run[0].type != Sphere.Type.Hidden)
            {
                ExplodeRun(run);
                exploded = true;
            }
            else if (ball.type != Sphere.Type.MultiColor)
            {
                for (int i = listMultiColors.Count - 1; i >= 0; i--)
                    if (i < listMultiColors.Count) OnListSpheresChanged(listMultiColors[i], 3);
            }
        }
        ClearLonelyPushers();
        ArrangeSpheres(exploded);
    }

    /// <summary>A pusher heading its segment at the front of the path, or right behind another pusher, has nothing left to push.</summary>
    void ClearLonelyPushers()
    {
        for (int i = listPushers.Count - 1; i >= 0; i--)
        {
            if (i >= listPushers.Count) continue;
            var p = listPushers[i];
            if (!p.IsInPlay || !p.isHeader) continue;
            int at = spheres.IndexOf(p);
            if (at == 0 || at > 0 && spheres[at - 1].type == Sphere.Type.Pusher)
            {
                p.Explode();
                MainController.AddScore(LONELY_PUSHER_SCORE);
            }
        }
    }

    void ExplodeRun(List<Sphere> run)
    {
        var first = run[0];
        var last = run[^1];
        if (first.iceLayer == 0)
        {
            RevealHiddenSphere(first.leader);
            BreakIceSphere(first.leader);
        }
        if (last.iceLayer == 0)
        {
            RevealHiddenSphere(last.follower);
            BreakIceSphere(last.follower);
        }
        var head = first.GetHead();
        // A run that takes a rolling-back segment away whole (a bomb falling on it) ends the
        // reversal with it: nothing is left to meet the segment behind.
        bool takesRollBack = head.IsRollingBack && head == first && last.follower == null && run.TrueForAll(b => b.iceLayer == 0);
        var reversal = head.segment.motion.reversal;
        // The removals hand the motion on ball by ball. Each part of the run behind a ball that
        // stays (the head, an iced ball) is cut off first with what the part behind it goes on
        // with: a head that stays keeps its push, replacement and owed replacement end; one that
        // goes hands them on. Either way it is the head's motion of now.
        bool headGoes = head == first && head.iceLayer == 0;
        var part = headGoes
            ? SegmentRules.RunPart(head.segment.motion, head.pendingReplacingPusher)
            : SegmentRules.BehindRun(head.segment.motion, head.pendingReplacingPusher);
        foreach (var b in run)
        {
            if (b.iceLayer != 0) continue;
            b.status = Sphere.Status.Exploding;
            if (b == head) continue; // ends its own replacement when it goes
            b.pendingReplacingPusher = false;
        }
        foreach (var b in run)
        {
            if (b.iceLayer != 0 || b == head || b.leader is not { status: not Sphere.Status.Exploding } ahead) continue;
            ahead.OnCut();
            b.segment.motion = part with { direction = b.rolledDirection };
        }
        foreach (var b in run)
        {
            if (b.iceLayer != 0)
            {
                b.BreakIce();
                b.willExplode = false;
            }
            else b.Explode();
        }
        if (takesRollBack) reversal?.End();
        int n = run.Count;
        if (BallShooter.instance is IChainShooter shooter) shooter.UpdateBalls();
        MainController.AddScore(n * (n + 1) * 13);
        MainController.instance?.OnRunExploded(run);
        ChainEvents.PlaySound(Sound.Others.Match, 0.5f);
    }

    /// <summary>For every gap: the segment in front rolls back when the balls on both sides match
    /// (or a joker or pusher is involved), otherwise it stops.</summary>
    public void ArrangeSpheres(bool isExploding)
    {
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            if (s.type == Sphere.Type.Pusher || s.follower != null) continue;
            var p = i + 1 < spheres.Count ? spheres[i + 1] : null;
            // A joining ball belongs to no segment yet, and the room in front of one is being opened
            // for it: stopping or rolling either back would close it for good, or start a roll-back
            // that nothing ends. The join decides these gaps when it completes.
            if (s.status == Sphere.Status.Joining || p is { status: Sphere.Status.Joining }) continue;
            if (p != null)
            {
                if (p.type is Sphere.Type.Pusher or Sphere.Type.MultiColor || s.type == Sphere.Type.MultiColor || s.type == p.type)
                {
                    if (!GameState.IsReversing()) Reverse(s, isExploding);
                }
                else
                {
                    // A rolling-back part stopped here carries its reversal no further.
                    Stop(s);
                }
            }
            else if (DistanceToLast() >= NEW_SEGMENT_ROOM) Stop(s);
        }
    }

    /// <summary>Stops <paramref name="s"/>'s segment; a roll-back it carried ends.</summary>
    public void Stop(Sphere s)
    {
        var head = s.GetHead();
        head.SetSpeedAtOnce(0);
        head.tweeningTo = null;
        head.EndReplacingPusher();
        head.segment.motion.reversal?.End();
    }

    /// <summary>Roll-backs decided after an explosion, still waiting their <see cref="REVERSE_WAIT"/>.</summary>
    internal int reversalsWaiting;
    /// <summary>Meetings that ended a roll-back, their junction checked next frame.</summary>
    internal int meetingsPending;

    public void Reverse(Sphere s, bool isExploding)
    {
        if (!isExploding) { DoReverse(s); return; }
        Stop(s);
        reversalsWaiting++;
        Timer.Schedule(this, REVERSE_WAIT, () =>
        {
            reversalsWaiting--;
            if (s.IsInPlay && s.status == Sphere.Status.Moving && s.follower == null) DoReverse(s);
        });
    }

    /// <summary>Rolls <paramref name="s"/>'s segment back towards the path start at <see cref="Sphere.REVERSE_SPEED"/>.</summary>
    public void DoReverse(Sphere s)
    {
        var head = s.GetHead();
        head.SetSpeedAtOnce(Sphere.REVERSE_SPEED);
        head.tweeningTo = null;
        head.direction = -1;
        for (var b = head.follower; b != null; b = b.follower) b.rolledDirection = -1;
        head.EndReplacingPusher();
        // The roll-back owns the segment now: the end of a backward effect that caught it
        // while it stood waiting must not turn it forward again and strand the reversal.
        head.isBackwarding = false;
        head.segment.motion.reversal = new Reversal();
    }

    /// <summary>Whether a roll-back on this path holds the Reversing play state: one waiting to
    /// start, a meeting whose junction is checked next frame, or a segment rolling back with it.</summary>
    public bool HoldsReversal()
    {
        if (reversalsWaiting > 0 || meetingsPending > 0) return true;
        for (int i = 0; i < spheres.Count; i++)
            if (spheres[i].segment.motion.IsCarryingReversal) return true;
        return false;
    }

    /// <summary>Whether a segment on this path replaces a pusher or owes the end of a replacement.</summary>
    public bool HoldsReplacement()
    {
        for (int i = 0; i < spheres.Count; i++)
            if (spheres[i].segment.motion.IsReplacing) return true;
        return false;
    }

    /// <summary>Marks the hit ball and two on each side; the run is evaluated next frame, and the
    /// bomb's flight holds the cannon until then.</summary>
    public void OnBombTouchSphere(Sphere bomb, Sphere s)
    {
        foreach (var b in s.GetAroundSpheres(2)) b.willExplode = true;
        Timer.Schedule(this, 0, () =>
        {
            GameState.EndFlight(bomb);
            OnListSpheresChanged(s, 1);
        });
    }

    public void RevealHiddenSphere(Sphere? b)
    {
        if (b is not { type: Sphere.Type.Hidden }) return;
        b.look.SetMaterial((int)b.hiddenType);
        b.type = b.hiddenType;
        PlayUtils.instance?.SpawnFollowingEffect(PlayUtils.instance.hiddenExplosion, b, new Vector3(0, 0, -1), 1f);
    }

    public void BreakIceSphere(Sphere? b)
    {
        if (b is { iceLayer: > 0 }) b.BreakIce();
    }
}
