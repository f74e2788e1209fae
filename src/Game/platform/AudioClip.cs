namespace VornBlast.Game;

/// <summary>
/// A sound as raw PCM: mono, signed 16-bit samples at <see cref="sampleRate"/>. The game
/// synthesises every clip at start; the platform's audio output only plays them.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be > 0");
        this.name = name;
        this.sampleRate = sampleRate;
        this.samples = samples;
    }

    public string name { get; }
    public int sampleRate { get; }
    public short[] samples { get; }
    public float length => samples.Length / (float)sampleRate;

    public override string ToString() => $"AudioClip({name}, {length:0.00} s)";
}
