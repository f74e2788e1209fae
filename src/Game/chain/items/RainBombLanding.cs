using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain.Items;

/// <summary>
/// A bomb of the bomb rain. It falls in front of the chains and touches nothing until it
/// lands (contacts here are flat, so an open volume would go off on any ball it passes);
/// there it is a flying bomb, blowing up what it lands on. A bomb that finds no ball (its
/// target exploded meanwhile) is removed, so its flight never blocks the cannon.
/// </summary>
public sealed class RainBombLanding : Component
{
    /// <summary>How long a landed bomb waits for a contact before it counts as a miss.</summary>
    public const float MISS_TIME = 0.1f;

    Sphere? bomb;
    Collider? volume;

    public void Fall(Vector3 target, float duration)
    {
        bomb = GetComponent<Sphere>();
        volume = GetComponent<Collider>();
        if (bomb != null)
        {
            bomb.status = Sphere.Status.Flying;
            bomb.flight.direction = Vector3.Zero;
            // the bomb's flight holds the cannon until its contact, or its miss, ends it
            GameState.BeginFlight(bomb);
        }
        if (volume != null) volume.enabled = false;
        Tween.Move(gameObject, target, duration).OnComplete(Land);
    }

    void Land()
    {
        if (volume != null) volume.enabled = true;
        Timer.Schedule(this, MISS_TIME, () =>
        {
            if (bomb is not { status: Sphere.Status.Flying }) return;
            bomb.MyDestroy();
            GameState.EndFlight(bomb);
        });
    }
}
