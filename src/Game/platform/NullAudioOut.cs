namespace VornBlast.Game.Platform;

/// <summary>The output used until the platform provides one: silent.</summary>
public sealed class NullAudioOut : IAudioOut
{
    public static readonly NullAudioOut instance = new();
    public void PlayOnce(AudioClip clip, float volume) { }
    public void PlayLoop(string channel, AudioClip clip, float volume) { }
    public void SetLoopVolume(string channel, float volume) { }
    public void StopLoop(string channel) { }
}
