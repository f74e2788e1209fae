/*
 * Stores calls instead of making sound: one-shot plays in order, the current loop of each channel,
 * and a history of loop starts that tells a restart from a loop left running.
 */
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Shell;

/// <summary>An audio output that writes down what it was asked to play, and what loops now.</summary>
public sealed class RecordingAudio : IAudioOut
{
    public readonly List<(string clip, float volume)> once = [];
    public readonly Dictionary<string, (string clip, float volume)> loops = [];
    public readonly List<string> loopStarts = [];

    public void PlayOnce(AudioClip clip, float volume) => once.Add((clip.name, volume));

    public void PlayLoop(string channel, AudioClip clip, float volume)
    {
        loops[channel] = (clip.name, volume);
        loopStarts.Add(channel + ":" + clip.name);
    }

    public void SetLoopVolume(string channel, float volume)
    {
        // A volume for a channel without a loop is dropped, so no entry exists without a clip.
        if (loops.TryGetValue(channel, out var l)) loops[channel] = (l.clip, volume);
    }

    public void StopLoop(string channel) => loops.Remove(channel);

    public string? Looping(string channel) => loops.TryGetValue(channel, out var l) ? l.clip : null;
}
