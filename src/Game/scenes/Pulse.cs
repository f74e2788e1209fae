using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Scenes;

/// <summary>Breathes the object's scale gently, on unscaled time so a paused game still shows it.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.08f;
    public float period = 1.2f;

    public override void Update()
    {
        float s = 1 + amount * MathF.Sin(Time.unscaledTime * MathF.Tau / period);
        transform.localScale = new Vector3(s, s, 1);
    }
}
