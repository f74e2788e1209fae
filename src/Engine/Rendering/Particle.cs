using System.Numerics;

namespace VornBlast.Engine;

/// <summary>One live particle; world position, fading with age.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector2 velocity;
    public Color color;
    public float size;
    public float age;
    public float life;

    public readonly float normalizedAge => life <= 0 ? 1 : age / life;
}
