using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// A burst emitter. Particles live in a fixed array sized by <see cref="capacity"/>
/// (the oldest is replaced when full) and are moved by the host in its particle phase,
/// so drawing them costs the desktop a loop and no allocation.
/// Directions come from the host's effects random source, never the game's <see cref="Rng"/>,
/// so effects do not change a seeded run.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // Made at the first emit: an effect usually sets its capacity first, and a burst spawned
    // per exploding ball should not pay for the default array and then its replacement.
    Particle[] particles = [];
    int count, size = 128;

    public int capacity
    {
        get => size;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "capacity must be >= 1");
            size = value;
            if (particles.Length > 0) Array.Resize(ref particles, value);
            count = Math.Min(count, value);
        }
    }

    /// <summary>World units per second squared, added to every particle's velocity.</summary>
    public Vector2 gravity { get; set; }
    public float particleSize { get; set; } = 0.08f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag { get; set; }

    public int particleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Emits <paramref name="n"/> particles from the object's position in random directions.</summary>
    public void Emit(int n, Color color, float speed, float life)
    {
        if (n <= 0) return;
        if (particles.Length == 0) particles = new Particle[size];
        var rng = Host.Rendering.EffectsRng;
        var origin = transform.position;
        for (int i = 0; i < n; i++)
        {
            float angle = rng.Value * MathF.PI * 2f;
            float s = speed * (0.5f + 0.5f * rng.Value);
            var p = new Particle
            {
                position = origin,
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s,
                color = color,
                size = particleSize,
                life = life,
            };
            if (count < particles.Length) particles[count++] = p;
            else
            {
                Array.Copy(particles, 1, particles, 0, particles.Length - 1);
                particles[^1] = p;
            }
        }
    }

    public void Clear() => count = 0;

    internal void Simulate(float dt)
    {
        int w = 0;
        float keep = drag > 0 ? Math.Max(0, 1 - drag * dt) : 1;
        for (int r = 0; r < count; r++)
        {
            ref var p = ref particles[r];
            p.age += dt;
            if (p.age >= p.life) continue;
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += new Vector3(p.velocity * dt, 0);
            if (w != r) particles[w] = p;
            w++;
        }
        count = w;
    }
}
