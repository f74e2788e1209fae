namespace VornBlast.Game.Platform;

/// <summary>
/// The platform's sound output. One-shots overlap freely; each named channel holds at most
/// one looping clip (starting another replaces it). Volumes are 0..1. An output without a
/// device accepts every call and plays nothing.
/// </summary>
public interface IAudioOut
{
    void PlayOnce(AudioClip clip, float volume);
    void PlayLoop(string channel, AudioClip clip, float volume);
    void SetLoopVolume(string channel, float volume);
    void StopLoop(string channel);
}
