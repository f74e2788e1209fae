namespace VornBlast.Game.Platform;

/// <summary>
/// A sound as raw PCM: mono, signed 16-bit samples at <see cref="sampleRate"/>. The game
/// synthesises every clip; the platform's audio output only plays them. A clip may be
/// rendered on first use (its length is known before): the music takes a noticeable while to
/// synthesise, and a run without sound (the simulator, tests) never needs it.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<short[]> pcm;
    readonly int sampleCount;

    public AudioClip(string name, int sampleRate, short[] samples)
        : this(name, sampleRate, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), () => samples) { }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when first asked
    /// (once, whichever thread asks first).</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<short[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be > 0");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.sampleRate = sampleRate;
        this.sampleCount = sampleCount;
        pcm = new Lazy<short[]>(() =>
        {
            var s = render() ?? throw new InvalidOperationException($"clip {name} rendered nothing");
            if (s.Length != sampleCount) throw new InvalidOperationException($"clip {name} rendered {s.Length} samples, not {sampleCount}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string name { get; }
    public int sampleRate { get; }
    public short[] samples => pcm.Value;
    public float length => sampleCount / (float)sampleRate;

    /// <summary>True once the samples exist (asking for them then costs nothing).</summary>
    public bool IsRendered => pcm.IsValueCreated;

    /// <summary>Renders the samples now if they are not yet (a worker thread can do it ahead of need).</summary>
    public void Render() => _ = pcm.Value;

    public override string ToString() => $"AudioClip({name}, {length:0.00} s)";
}
