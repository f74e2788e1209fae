using static VornBlast.Game.Shell.Synth;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Shell;

/// <summary>The synthesised sound effects: one per <see cref="Sound.Others"/> value and the button click. Built once per run.</summary>
public static class SoundClips
{
    static readonly Lazy<AudioClip[]> others = new(BuildOthers);
    static readonly Lazy<AudioClip> click = new(() => new Synth(0.05f).Note(0, 0.05f, 1400, 900, Wave.Sine, 0.6f, 0.001f, 6f).ToClip("click"));

    /// <summary>Clips indexed by <see cref="Sound.Others"/>.</summary>
    public static IReadOnlyList<AudioClip> Others => others.Value;
    public static AudioClip Click => click.Value;

    /// <summary>Renders every effect on a worker, so that a game with sound never waits for one on first play.</summary>
    public static void RenderAhead() => Task.Run(() =>
    {
        foreach (var clip in Others) clip.Render();
    });

    static AudioClip[] BuildOthers()
    {
        var clips = new AudioClip[Enum.GetValues<Sound.Others>().Length];
        foreach (var kind in Enum.GetValues<Sound.Others>()) clips[(int)kind] = Build(kind);
        return clips;
    }

    // Each effect is rendered when first played: a run that never plays it (the simulator, a
    // muted game) never pays for it.
    internal static AudioClip Build(Sound.Others kind)
    {
        string name = "sfx_" + kind.ToString().ToLowerInvariant();
        var (seconds, paint) = Recipe(kind);
        return new AudioClip(name, Synth.SAMPLE_RATE, Synth.LengthOf(seconds), () => paint(new Synth(seconds)).ToClip(name).samples);
    }

    /// <summary>An effect's length, known before it is rendered, and how it is painted onto a synth of that length.</summary>
    static (float Seconds, Func<Synth, Synth> Paint) Recipe(Sound.Others kind) => kind switch
    {
        Sound.Others.Shoot => (0.16f, s => s
            .Note(0, 0.14f, 900, 280, Wave.Square, 0.35f, 0.002f, 3f)
            .Noise(0, 0.06f, 0.25f, 0.3f, 6f)),
        Sound.Others.Hit => (0.12f, s => s
            .Note(0, 0.1f, 190, 80, Wave.Sine, 0.8f, 0.001f, 4f)
            .Noise(0, 0.02f, 0.3f, 0.5f, 8f)),
        Sound.Others.Explosion => (0.7f, s => s
            .Noise(0, 0.7f, 0.9f, 0.85f, 5f)
            .Note(0, 0.5f, 90, 40, Wave.Sine, 0.7f, 0.002f, 4f)),
        Sound.Others.Match => (0.3f, s => s
            .Note(0.00f, 0.10f, Hz(84), Hz(84), Wave.Triangle, 0.5f)
            .Note(0.07f, 0.10f, Hz(88), Hz(88), Wave.Triangle, 0.5f)
            .Note(0.14f, 0.16f, Hz(91), Hz(91), Wave.Triangle, 0.5f)),
        Sound.Others.FireBall => (0.55f, s => s
            .Noise(0, 0.55f, 0.6f, 0.7f, 2f)
            .Note(0, 0.5f, 500, 120, Wave.Saw, 0.3f, 0.05f, 2f)),
        Sound.Others.MoveBack => (0.45f, s => s
            .Note(0, 0.45f, 650, 150, Wave.Saw, 0.45f, 0.01f, 1.5f)),
        Sound.Others.Pause => (0.32f, s => s
            .Note(0.00f, 0.15f, 880, 880, Wave.Sine, 0.6f)
            .Note(0.15f, 0.17f, 660, 660, Wave.Sine, 0.6f)),
        Sound.Others.Win => (1.0f, s => s
            .Note(0.00f, 0.16f, Hz(72), Hz(72), Wave.Square, 0.35f, 0.005f, 2f)
            .Note(0.15f, 0.16f, Hz(76), Hz(76), Wave.Square, 0.35f, 0.005f, 2f)
            .Note(0.30f, 0.16f, Hz(79), Hz(79), Wave.Square, 0.35f, 0.005f, 2f)
            .Note(0.45f, 0.55f, Hz(84), Hz(84), Wave.Square, 0.4f, 0.005f, 2.5f)
            .Note(0.45f, 0.55f, Hz(72), Hz(72), Wave.Triangle, 0.3f, 0.005f, 2.5f)),
        Sound.Others.Fail => (1.1f, s => s
            .Note(0.00f, 0.25f, Hz(67), Hz(67), Wave.Triangle, 0.5f, 0.01f, 1.5f)
            .Note(0.25f, 0.25f, Hz(65), Hz(65), Wave.Triangle, 0.5f, 0.01f, 1.5f)
            .Note(0.50f, 0.25f, Hz(62), Hz(62), Wave.Triangle, 0.5f, 0.01f, 1.5f)
            .Note(0.75f, 0.35f, Hz(59), Hz(55), Wave.Triangle, 0.5f, 0.01f, 2f)),
        Sound.Others.ChangeColor => (0.35f, s => s
            .Note(0.00f, 0.09f, 500, 900, Wave.Sine, 0.5f, 0.003f, 1f)
            .Note(0.09f, 0.09f, 900, 500, Wave.Sine, 0.5f, 0.003f, 1f)
            .Note(0.18f, 0.15f, 500, 1100, Wave.Sine, 0.5f, 0.003f, 2f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
