using System.Runtime.CompilerServices;
using VornBlast.Game;

namespace VornBlast.Desktop;

/// <summary>
/// The game's sound output on the audio device: each synthesised clip is loaded once,
/// the first time it plays; each channel holds at most one loop.
/// </summary>
internal sealed class RaylibAudioOut(RaylibAudio audio) : IAudioOut
{
    private readonly ConditionalWeakTable<AudioClip, StrongBox<int>> _loaded = new();
    private readonly Dictionary<string, int> _channels = new(StringComparer.Ordinal);

    private int Id(AudioClip clip)
    {
        if (!_loaded.TryGetValue(clip, out var box))
        {
            box = new StrongBox<int>(audio.Load(clip.samples, clip.sampleRate));
            _loaded.Add(clip, box);
        }
        return box.Value;
    }

    public void PlayOnce(AudioClip clip, float volume)
    {
        if (!audio.Available || clip is null) return;
        audio.Play(Id(clip), volume);
    }

    public void PlayLoop(string channel, AudioClip clip, float volume)
    {
        StopLoop(channel);
        if (!audio.Available || clip is null) return;
        int loop = audio.StartLoop(Id(clip), volume);
        if (loop != 0) _channels[channel] = loop;
    }

    public void SetLoopVolume(string channel, float volume)
    {
        if (_channels.TryGetValue(channel, out int loop)) audio.SetLoopVolume(loop, volume);
    }

    public void StopLoop(string channel)
    {
        if (_channels.Remove(channel, out int loop)) audio.StopLoop(loop);
    }
}
