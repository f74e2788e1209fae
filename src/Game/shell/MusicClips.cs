using static VornBlast.Game.Shell.Synth;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Shell;

/// <summary>
/// The synthesised music loops, one per <see cref="Music.Type"/> but <see cref="Music.Type.None"/>:
/// four bars of chords with a bass line and an arpeggio, cut to a whole number of beats so
/// the loop joins without a gap. Built once per run.
/// </summary>
public static class MusicClips
{
    // chord roots (MIDI) per bar, minor flag, tempo, arpeggio wave
    record Tune(string name, int[] roots, bool[] minor, float bpm, Wave lead);

    static readonly Tune[] tunes =
    [
        new("music_home", [60, 57, 65, 67], [false, true, false, false], 96, Wave.Triangle),
        new("music_main1", [62, 58, 60, 57], [true, false, false, true], 120, Wave.Square),
        new("music_main2", [64, 60, 62, 59], [true, false, false, true], 132, Wave.Triangle),
        new("music_main3", [57, 53, 55, 52], [true, false, false, false], 144, Wave.Saw),
    ];

    static readonly Lazy<AudioClip?[]> clips = new(BuildAll);

    /// <summary>Loops indexed by <see cref="Music.Type"/>; the entry for None is null.</summary>
    public static IReadOnlyList<AudioClip?> All => clips.Value;

    static AudioClip?[] BuildAll()
    {
        var all = new AudioClip?[Enum.GetValues<Music.Type>().Length];
        for (int i = 0; i < tunes.Length; i++) all[i + 1] = Build(tunes[i]);
        return all;
    }

    // rendered when first played: the four loops take longer than everything else a level needs at start
    static AudioClip Build(Tune tune)
    {
        float seconds = 60f / tune.bpm * 4 * tune.roots.Length;
        return new AudioClip(tune.name, Synth.SAMPLE_RATE, new Synth(seconds).Length, () => Render(tune).ToClip(tune.name).samples);
    }

    static Synth Render(Tune tune)
    {
        float beat = 60f / tune.bpm;
        int beatsPerBar = 4, bars = tune.roots.Length;
        var synth = new Synth(beat * beatsPerBar * bars);
        for (int bar = 0; bar < bars; bar++)
        {
            int root = tune.roots[bar];
            int third = root + (tune.minor[bar] ? 3 : 4), fifth = root + 7;
            float barStart = bar * beatsPerBar * beat;
            // pad: the chord held softly across the bar
            foreach (var n in new[] { root, third, fifth })
                synth.Note(barStart, beatsPerBar * beat, Hz(n), Hz(n), Wave.Sine, 0.08f, 0.08f, 1f);
            // bass on every beat
            for (int b = 0; b < beatsPerBar; b++)
                synth.Note(barStart + b * beat, beat * 0.9f, Hz(root - 24), Hz(root - 24), Wave.Triangle, 0.35f, 0.005f, 3f);
            // arpeggio in eighths
            int[] arp = [root + 12, third + 12, fifth + 12, third + 12];
            for (int e = 0; e < beatsPerBar * 2; e++)
                synth.Note(barStart + e * beat / 2, beat / 2 * 0.95f, Hz(arp[e % 4]), Hz(arp[e % 4]), tune.lead, 0.12f, 0.004f, 3f);
            // a soft tick on the off-beats
            for (int b = 0; b < beatsPerBar; b++)
                synth.Noise(barStart + (b + 0.5f) * beat, 0.03f, 0.06f, 0.2f, 8f);
        }
        return synth;
    }
}
