using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game;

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
        if (Vantor.Utils.IsNormalBall(ball)) Add2ListTypes(ball.type);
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
        // What the part behind the run goes on with: the head's motion without a pusher replacement.
        // Every removed ball hands it on as it is, so iced balls staying in the run do not take the
        // replacement off twice, and it is the head's speed of now, not a follower's copy of last frame.
        float handOn = head.speed - (head.replacingPusher || head.pendingReplacingPusher ? Sphere.REPLACE_SPEED : 0);
        // A head that goes with the run hands its push, and a replacement end owed at the push's end,
        // to the part behind, which leads on; a head that stays keeps both, and the part behind
        // goes on without them.
        bool headGoes = head == first && head.iceLayer == 0;
        if (!headGoes)
        {
            if (head.pushing) handOn -= Sphere.PUSH_SPEED;
            if (head.pendingEndReplacingPusher) handOn -= Sphere.REPLACE_SPEED;
        }
        handOn = MathF.Max(handOn, 0);
        foreach (var b in run)
        {
            if (b.iceLayer != 0) continue;
            b.status = Sphere.Status.Exploding;
            if (b == head) continue; // ends its own replacement when it goes
            if (b.replacingPusher) GameState.EndReplacingPusher();
            b.replacingPusher = false;
            b.pendingReplacingPusher = false;
            b.pushing = headGoes && head.pushing;
            b.pendingEndReplacingPusher = headGoes && head.pendingEndReplacingPusher;
            b.speed = handOn;
            b.tweeningTo = head.tweeningTo;
            b.TakeBackwardFrom(head);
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
        if (takesRollBack && GameState.IsReversing()) GameState.EndReversing();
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
                    bool carried = s.GetHead().IsRollingBack;
                    Stop(s);
                    if (carried && GameState.IsReversing()) GameState.EndReversing();
                }
            }
            else if (DistanceToLast() >= NEW_SEGMENT_ROOM) Stop(s);
        }
    }

    /// <summary>Stops <paramref name="s"/> and the balls ahead of it in its segment.</summary>
    public void Stop(Sphere s)
    {
        for (Sphere? b = s; b != null; b = b.leader)
        {
            b.SetSpeedAtOnce(0);
            b.tweeningTo = null;
            if (b.isHeader) b.EndReplacingPusher();
        }
    }

    public void Reverse(Sphere s, bool isExploding)
    {
        GameState.BeginReversing();
        if (!isExploding) { DoReverse(s); return; }
        Stop(s);
        Timer.Schedule(this, REVERSE_WAIT, () =>
        {
            if (s.IsInPlay && s.status == Sphere.Status.Moving && s.follower == null) DoReverse(s);
            else GameState.EndReversing();
        });
    }

    /// <summary>Rolls <paramref name="s"/>'s segment back towards the path start at <see cref="Sphere.REVERSE_SPEED"/>.</summary>
    public void DoReverse(Sphere s)
    {
        for (Sphere? b = s; b != null; b = b.leader)
        {
            b.SetSpeedAtOnce(Sphere.REVERSE_SPEED);
            b.tweeningTo = null;
            b.direction = -1;
            if (b.isHeader)
            {
                b.EndReplacingPusher();
                // The roll-back owns the segment now: the end of a backward effect that caught it
                // while it stood waiting must not turn it forward again and strand the reversal.
                b.isBackwarding = false;
            }
        }
    }

    /// <summary>Marks the hit ball and two on each side; the run is evaluated next frame.</summary>
    public void OnBombTouchSphere(Sphere s)
    {
        foreach (var b in s.GetAroundSpheres(2)) b.willExplode = true;
        Timer.Schedule(this, 0, () =>
        {
            GameState.EndFlying();
            OnListSpheresChanged(s, 1);
        });
    }

    public void RevealHiddenSphere(Sphere? b)
    {
        if (b is not { type: Sphere.Type.Hidden }) return;
        b.SetMaterial((int)b.hiddenType);
        b.type = b.hiddenType;
        PlayUtils.instance?.SpawnFollowingEffect(PlayUtils.instance.hiddenExplosion, b, new Vector3(0, 0, -1), 1f);
    }

    public void BreakIceSphere(Sphere? b)
    {
        if (b is { iceLayer: > 0 }) b.BreakIce();
    }
}
