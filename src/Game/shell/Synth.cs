using VornBlast.Game.Platform;

namespace VornBlast.Game.Shell;

/// <summary>
/// A tiny additive synthesiser: notes and noise mixed into a float buffer, then written out
/// as a 16-bit clip. Everything is deterministic (its own noise source), so the same clip
/// comes out on every run.
/// </summary>
public sealed class Synth
{
    public const int SAMPLE_RATE = 22050;

    public enum Wave { Sine, Triangle, Square, Saw }

    readonly float[] buffer;
    uint noiseState = 0x9E3779B9u;

    public Synth(float seconds)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "length must be > 0");
        buffer = new float[LengthOf(seconds)];
    }

    /// <summary>Samples in a clip of <paramref name="seconds"/>.</summary>
    public static int LengthOf(float seconds) => (int)Math.Ceiling(seconds * SAMPLE_RATE);

    public int Length => buffer.Length;

    /// <summary>A note gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a short attack and a linear-exponential fade.</summary>
    public Synth Note(float start, float duration, float fromHz, float toHz, Wave wave, float amp, float attack = 0.005f, float decay = 4f)
    {
        int s0 = (int)(start * SAMPLE_RATE), n = (int)(duration * SAMPLE_RATE);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE, u = i / (float)n;
            double hz = fromHz + (toHz - fromHz) * u;
            phase += hz / SAMPLE_RATE;
            float env = Envelope(t, u, duration, attack, decay);
            buffer[s0 + i] += amp * env * Shape(wave, phase);
        }
        return this;
    }

    /// <summary>Noise, smoothed by a one-pole low-pass (0 = none, near 1 = dull), fading out.</summary>
    public Synth Noise(float start, float duration, float amp, float smoothing = 0f, float decay = 5f)
    {
        int s0 = (int)(start * SAMPLE_RATE), n = (int)(duration * SAMPLE_RATE);
        float last = 0;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE, u = i / (float)n;
            float white = NextNoise();
            last = smoothing * last + (1 - smoothing) * white;
            buffer[s0 + i] += amp * Envelope(t, u, duration, 0.002f, decay) * last;
        }
        return this;
    }

    /// <summary>The buffer as a clip, scaled down only if the mix would clip.</summary>
    public AudioClip ToClip(string name)
    {
        float peak = 0;
        foreach (var v in buffer) peak = Math.Max(peak, Math.Abs(v));
        float gain = peak > 0.95f ? 0.95f / peak : 1f;
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) pcm[i] = (short)Math.Round(buffer[i] * gain * short.MaxValue);
        return new AudioClip(name, SAMPLE_RATE, pcm);
    }

    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    // attack ramp, exponential decay, and a final 5 ms ramp to zero so notes never click off
    static float Envelope(float t, float u, float duration, float attack, float decay)
    {
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float d = MathF.Exp(-decay * u);
        float tail = Math.Min(1f, (duration - t) / 0.005f);
        return a * d * Math.Max(0f, tail);
    }

    static float Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)(2 * p - 1) * 0.7f,
        };
    }

    float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }
}
