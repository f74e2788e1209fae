using VornBlast.Engine;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>
/// Freezes the game under a full-screen ad and puts back exactly what was there before: a
/// level that was paused stays paused, a muted channel stays muted.
/// </summary>
public sealed class AdPause
{
    readonly List<(AudioChannel channel, float volume)> saved = [];
    float timeScale;
    Time? time;

    public bool isFrozen => time != null;

    public void Freeze(Time clock)
    {
        if (isFrozen) return;
        time = clock;
        timeScale = clock.timeScale;
        clock.timeScale = 0;
        saved.Clear();
        foreach (var channel in Channels())
        {
            saved.Add((channel, channel.volume));
            channel.volume = 0;
        }
    }

    public void Restore()
    {
        if (time == null) return;
        time.timeScale = timeScale;
        foreach (var (channel, volume) in saved) channel.volume = volume;
        saved.Clear();
        time = null;
    }

    static IEnumerable<AudioChannel> Channels()
    {
        if (Sound.instance is { IsAlive: true } sound)
        {
            yield return sound.audioSource;
            yield return sound.loopAudioSource;
        }
        if (Music.instance is { IsAlive: true } music) yield return music.audioSource;
    }
}
