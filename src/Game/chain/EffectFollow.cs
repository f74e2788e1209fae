using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>Keeps an effect at a fixed offset from a ball while the ball is there.</summary>
public sealed class EffectFollow : Component
{
    public Component? target;
    public Vector3 offset;

    public override void Update()
    {
        if (target is { IsAlive: true }) transform.position = target.transform.position + offset;
    }
}
