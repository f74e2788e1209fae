using VornBlast.Game.Platform;

namespace VornBlast.Game.Shell;

/// <summary>
/// One audio channel of the game (effects, looping effect, music): volume, mute, the clip it
/// loops. State is kept here so the game can ask it; the platform output only plays.
/// A muted channel drops one-shots and keeps its loop running silently, so unmuting resumes it.
/// </summary>
public sealed class AudioChannel
{
    float vol = 1f, master = 1f;
    bool muted;

    public AudioChannel(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public string name { get; }
    public AudioClip? clip { get; set; }
    public bool isPlaying { get; private set; }

    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (isPlaying) Out.SetLoopVolume(name, Audible);
        }
    }

    /// <summary>The player's volume for this kind of sound (0 to 1), applied over <see cref="volume"/>.</summary>
    public float gain
    {
        get => master;
        set
        {
            master = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (isPlaying) Out.SetLoopVolume(name, Audible);
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            if (isPlaying) Out.SetLoopVolume(name, Audible);
        }
    }

    static IAudioOut Out => ShellServices.audio;
    float Audible => muted ? 0f : vol * master;

    /// <summary>Plays <paramref name="once"/> over whatever is playing, at the channel's volume.</summary>
    public void PlayOneShot(AudioClip once)
    {
        ArgumentNullException.ThrowIfNull(once);
        if (!muted && vol * master > 0) Out.PlayOnce(once, vol * master);
    }

    /// <summary>Loops <see cref="clip"/> from its start; nothing without a clip.</summary>
    public void Play()
    {
        if (clip == null) return;
        Out.PlayLoop(name, clip, Audible);
        isPlaying = true;
    }

    public void Stop()
    {
        if (!isPlaying) return;
        Out.StopLoop(name);
        isPlaying = false;
    }
}
