using System.Runtime.CompilerServices;
using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Audio;

/// <summary>
/// The game's sound output on the audio device: each synthesised clip is loaded once,
/// the first time it plays; each channel holds at most one loop. A clip still being rendered
/// never holds up a frame: a loop waits for it and starts once it is ready, a one-shot is skipped.
/// </summary>
internal sealed class RaylibAudioOut : IAudioOut
{
    private readonly RaylibAudio audio;
    private readonly ConditionalWeakTable<AudioClip, StrongBox<int>> _loaded = new();
    private readonly Dictionary<string, int> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AudioClip Clip, float Volume)> _waiting = new(StringComparer.Ordinal);
    private readonly HashSet<AudioClip> _rendering = [];

    public RaylibAudioOut(RaylibAudio audio)
    {
        this.audio = audio;
        audio.Updating += StartReadyLoops;
    }

    private int Id(AudioClip clip)
    {
        if (!_loaded.TryGetValue(clip, out var box))
        {
            box = new StrongBox<int>(audio.Load(clip.samples, clip.sampleRate));
            _loaded.Add(clip, box);
        }
        return box.Value;
    }

    private bool Ready(AudioClip clip)
    {
        if (clip.IsRendered || _loaded.TryGetValue(clip, out _)) return true;
        if (_rendering.Add(clip)) Task.Run(clip.Render); // once rendered, every later ask returns at once
        return false;
    }

    public void PlayOnce(AudioClip clip, float volume)
    {
        if (!audio.Available || clip is null || !Ready(clip)) return;
        audio.Play(Id(clip), volume);
    }

    public void PlayLoop(string channel, AudioClip clip, float volume)
    {
        StopLoop(channel);
        if (!audio.Available || clip is null) return;
        if (!Ready(clip))
        {
            _waiting[channel] = (clip, volume);
            return;
        }
        int loop = audio.StartLoop(Id(clip), volume);
        if (loop != 0) _channels[channel] = loop;
    }

    public void SetLoopVolume(string channel, float volume)
    {
        if (_channels.TryGetValue(channel, out int loop)) audio.SetLoopVolume(loop, volume);
        else if (_waiting.TryGetValue(channel, out var w)) _waiting[channel] = w with { Volume = volume };
    }

    public void StopLoop(string channel)
    {
        _waiting.Remove(channel);
        if (_channels.Remove(channel, out int loop)) audio.StopLoop(loop);
    }

    private void StartReadyLoops()
    {
        if (_waiting.Count == 0) return;
        foreach (var (channel, (clip, volume)) in _waiting.ToArray())
            if (clip.IsRendered) PlayLoop(channel, clip, volume);
    }
}
