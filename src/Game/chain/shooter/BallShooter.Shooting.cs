using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain.Shooter;

public partial class BallShooter
{
    /// <summary>Fires the current ball at <paramref name="touchPoint"/> (world, z 0) when the slot holds one and play is at rest.</summary>
    public void Shoot(Vector3 touchPoint)
    {
        var ball = slots.Length > 0 ? slots[0].sphere : null;
        if (ball is not { IsAlive: true } || !GameState.IsNormal()) return;

        if (type == Type.Rotate)
        {
            var p = pivot.position;
            // a touch right on the pivot has no direction; the last one stands
            if (ShotGeometry.Direction(new Vector2(p.X, p.Y), new Vector2(touchPoint.X, touchPoint.Y)) is { } d)
            {
                currentDirection = new Vector3(d, 0);
                pivot.rotationZ = ShotGeometry.RotationFromUp(d);
            }
            ball.flight.direction = currentDirection;
        }
        else
        {
            var p = pivot.position;
            pivot.position = new Vector3(touchPoint.X, p.Y, p.Z);
            ball.flight.direction = Vector3.UnitY;
        }
        FollowBase();

        flyingBall = ball;
        StopSlotTween(ball); // a ball fired mid-swap flies from where it is
        ball.Fly();
        slots[0].sphere = null;
        ReplaceBall();

        MainController.instance?.OnCannonShoot();
        ShooterShell.PlayShoot(SHOOT_VOLUME);
    }

    /// <summary>After a shot: the next ball travels into the current slot.</summary>
    public void ReplaceBall()
    {
        isReplacing = true;
        var next = slots.Length > 1 ? slots[1].sphere : null;
        if (next is not { IsAlive: true })
        {
            OnReplaceBallComplete();
            return;
        }
        MoveToSlot(next, 0, REPLACE_TIME, OnReplaceBallComplete);
    }

    void OnReplaceBallComplete()
    {
        slots[0].sphere = slots[1].sphere is { IsAlive: true } n ? n : null;
        slots[1].sphere = null;
        SpawnBalls(null, null);
        isReplacing = false;
        applyUpdate?.Invoke();
    }

    /// <summary>Swaps the current and the next ball; nothing while a slot is empty.</summary>
    public void ExchangeBalls()
    {
        if (slots.Length < 2) return;
        var current = slots[0].sphere;
        var next = slots[1].sphere;
        if (current is not { IsAlive: true } || next is not { IsAlive: true }) return;

        isExchanging = true;
        MoveToSlot(next, 0, EXCHANGE_NEXT_TIME, null);
        MoveToSlot(current, 1, EXCHANGE_CURRENT_TIME, null);
        slots[0].sphere = next;
        slots[1].sphere = current;

        // a second swap within the first one's time restarts the wait rather than ending it early
        exchangeEnd?.Cancel();
        exchangeEnd = Timer.Schedule(this, EXCHANGE_NEXT_TIME, () =>
        {
            exchangeEnd = null;
            isExchanging = false;
            applyUpdate?.Invoke();
        });
    }

    /// <summary>
    /// Slides a slot ball to a slot's anchor in the pivot's frame, so the ball keeps up with the
    /// cannon when it turns or slides meanwhile. The tween belongs to the shooter: its end runs
    /// even when the ball is gone, and a newer move of the same ball replaces the older one.
    /// </summary>
    void MoveToSlot(Sphere ball, int slot, float duration, Action? done)
    {
        StopSlotTween(ball);
        var target = pivot.InverseTransformPoint(slots[slot].transform.position);
        var start = ball.transform.localPosition;
        var tween = Tween.Value(this, 0f, 1f, duration, t =>
        {
            if (ball.IsAlive && ball.transform.parent == pivot)
                ball.transform.localPosition = Vector3.Lerp(start, target, t);
        });
        tween.OnComplete(() =>
        {
            if (slotTweens.TryGetValue(ball, out var current) && current == tween) slotTweens.Remove(ball);
            done?.Invoke();
        });
        slotTweens[ball] = tween;
    }

    void StopSlotTween(Sphere ball)
    {
        if (slotTweens.Remove(ball, out var t)) t.Kill();
    }
}
