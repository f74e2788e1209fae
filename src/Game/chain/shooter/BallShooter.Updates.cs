namespace VornBlast.Game.Chain.Shooter;

public partial class BallShooter
{
    /// <summary>
    /// Fills empty slots (all, or the first <paramref name="number"/>). With a
    /// <paramref name="forced"/> type a ball of another type is replaced; one of that type stays.
    /// </summary>
    public void SpawnBalls(Sphere.Type? forced, int? number)
    {
        int n = Math.Min(number ?? slots.Length, slots.Length);
        for (int i = 0; i < n; i++)
        {
            var slot = slots[i];
            if (slot.sphere is { IsAlive: false }) slot.sphere = null;
            if (forced is { } t && slot.sphere != null && slot.sphere.type != t)
            {
                RemoveSlotBall(slot);
            }
            if (slot.sphere == null)
            {
                var ball = SphereController.Spawn(forced);
                ball.transform.SetParent(pivot, true);
                ball.transform.position = slot.transform.position;
                ball.status = Sphere.Status.Preparing;
                slot.sphere = ball;
            }
        }
    }

    /// <summary>Replaces waiting balls whose colour has left the chains; special balls stay.</summary>
    public void UpdateBalls()
    {
        applyUpdate = updateBalls;
        if (isReplacing || isExchanging) return;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i].sphere;
            if (s is { IsAlive: true } && !IsSpecial(s) && !InCensus(s.type)) RemoveSlotBall(slots[i]);
        }
        SpawnBalls(null, null);
        applyUpdate = null;
    }

    /// <summary>Both balls become multi-colour balls.</summary>
    public void CreateMultiColors() => Convert(createMultiColors, Sphere.Type.MultiColor, null);

    /// <summary>The current ball becomes a bomb; the next stays.</summary>
    public void CreateBomb() => Convert(createBomb, Sphere.Type.Bomb, 1);

    /// <summary>The current ball becomes a colour changer; the next stays.</summary>
    public void CreateColor() => Convert(createColor, Sphere.Type.Color, 1);

    void Convert(ApplyUpdate? self, Sphere.Type to, int? number)
    {
        applyUpdate = self;
        if (isReplacing || isExchanging) return;
        Timer.Schedule(this, 0, () =>
        {
            // a shot in the frame between may have started a refill; the slot it fills would
            // overwrite a ball made now, so wait for the refill like any other update
            if (isReplacing || isExchanging)
            {
                applyUpdate = self;
                return;
            }
            SpawnBalls(to, number);
            applyUpdate = null;
            GameState.EndFlight(conversionFlight);
            conversionFlight = null;
        });
    }

    void RemoveSlotBall(Slot slot)
    {
        var ball = slot.sphere;
        slot.sphere = null;
        if (ball is not { IsAlive: true }) return;
        StopSlotTween(ball);
        ball.MyDestroy();
    }
}
