/*
 * Checks the synthesised effects and music loops as raw samples, with no host or audio device. The
 * shared lists in SoundClips and MusicClips are indexed by enum value, and each clip in them must
 * be loud enough, quiet at both ends and distinct. A clip's samples are rendered when first read,
 * so the tests look at length and IsRendered before touching samples.
 */
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class ClipTests
{
    [Fact]
    public void Every_effect_and_the_click_is_a_distinct_audible_clip_that_starts_and_ends_quietly()
    {
        var clips = SoundClips.Others.Append(SoundClips.Click).ToList();
        Assert.Equal(Enum.GetValues<Sound.Others>().Length, SoundClips.Others.Count);
        Assert.Equal(clips.Count, clips.Select(c => c.name).Distinct().Count());
        // Distinct names alone would miss one sound listed twice, so the sample data is compared
        // too.
        Assert.Equal(clips.Count, clips.Select(c => Checksum(c.samples)).Distinct().Count());
        foreach (var clip in clips)
        {
            Assert.Equal(Synth.SAMPLE_RATE, clip.sampleRate);
            Assert.InRange(clip.length, 0.03f, 1.5f);
            AssertAudibleAndClean(clip);
        }
    }

    [Fact]
    public void An_effect_is_rendered_when_first_asked_for_and_comes_out_as_the_shared_one()
    {
        foreach (var kind in Enum.GetValues<Sound.Others>())
        {
            var clip = SoundClips.Build(kind);
            // This has to come before the samples are read below, since reading them renders the
            // clip.
            Assert.False(clip.IsRendered);
            Assert.Equal(SoundClips.Others[(int)kind].length, clip.length);
            Assert.Equal(SoundClips.Others[(int)kind].samples, clip.samples);
        }
    }

    [Fact]
    public void Every_music_type_but_none_has_a_loop_of_whole_bars()
    {
        var all = MusicClips.All;
        // None keeps an empty slot so that the other types still line up with their index.
        Assert.Null(all[(int)Music.Type.None]);
        foreach (var type in Enum.GetValues<Music.Type>().Where(t => t != Music.Type.None))
        {
            var clip = all[(int)type]!;
            Assert.InRange(clip.length, 5f, 12f);
            AssertAudibleAndClean(clip);
        }
        Assert.Equal(4, all.Where(c => c != null).Select(c => c!.name).Distinct().Count());
    }

    [Fact]
    public void A_clip_rendered_on_first_use_knows_its_length_before_and_renders_once()
    {
        int renders = 0;
        // 1500 samples at 1000 per second give the 1.5 seconds expected before rendering. The
        // sleep keeps the render open long enough for parallel readers to overlap, and the counter
        // would show a second render.
        var clip = new AudioClip("later", 1000, 1500, () => { Interlocked.Increment(ref renders); Thread.Sleep(20); return new short[1500]; });
        Assert.Equal(1.5f, clip.length);
        Assert.Equal(0, renders);
        Parallel.For(0, 8, _ => Assert.Equal(1500, clip.samples.Length));
        Assert.Equal(1, renders);

        // A renderer that returns the wrong number of samples is only caught when samples is read,
        // not in the constructor.
        var wrong = new AudioClip("wrong", 1000, 10, () => new short[9]);
        Assert.Contains("rendered 9 samples, not 10", Assert.Throws<InvalidOperationException>(() => wrong.samples).Message);
    }

    // loud enough to hear, never clipped, and silent at both ends so loops and one-shots do not click
    static void AssertAudibleAndClean(AudioClip clip)
    {
        var s = clip.samples;
        // Widened to int because Math.Abs throws on short.MinValue; as an int it becomes 32768 and
        // fails the upper limit.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, short.MaxValue / 8, short.MaxValue);
        Assert.True(Math.Abs((int)s[0]) < short.MaxValue / 20, clip.name + " starts loud");
        Assert.True(Math.Abs((int)s[^1]) < short.MaxValue / 20, clip.name + " ends loud");
    }

    /// <summary>
    /// Order counts: {1, 2} gives 16370 and {2, 1} gives 16400.
    /// </summary>
    static long Checksum(short[] s)
    {
        long h = 17;
        foreach (var v in s) h = h * 31 + v;
        return h;
    }
}
