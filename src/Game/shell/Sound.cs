/*
 * Plays the game's sound effects and keeps two channels in step with the player's sound settings.
 * Awake fills the clip lists and applies the settings; after that, callers reach the component
 * through instance and pick a clip by enum value. The setters write to the settings store first
 * and then call UpdateSetting, which reads it back onto both channels. Each effect's own volume
 * goes to the channel's volume, the player's to its gain.
 */
using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// Sound effects: one-shots on <see cref="audioSource"/>, one looping effect on
/// <see cref="loopAudioSource"/>. Lives on the persistent services object; the switch is
/// "sound_enabled" in the settings store.
/// </summary>
public sealed class Sound : Component
{
    public enum Button { Default = 0 }

    /// <summary>
    /// The numbers index otherClips. SoundClips sizes its array by the count of values, so they
    /// must run from 0 without gaps, and a new one also needs a recipe there.
    /// </summary>
    public enum Others
    {
        Shoot = 0, Hit = 1, Explosion = 2, Match = 3, FireBall = 4,
        MoveBack = 5, Pause = 6, Win = 7, Fail = 8, ChangeColor = 9,
    }

    public static Sound? instance { get => HostSlot<Sound>.Value; private set => HostSlot<Sound>.Value = value; }

    public AudioChannel audioSource { get; } = new("sound");
    public AudioChannel loopAudioSource { get; } = new("sound_loop");
    public List<AudioClip> buttonClips { get; set; } = [];
    public List<AudioClip> otherClips { get; set; } = [];

    public override void Awake()
    {
        instance = this;
        if (buttonClips.Count == 0) buttonClips.Add(SoundClips.Click);
        if (otherClips.Count == 0)
        {
            otherClips.AddRange(SoundClips.Others);
            // Listing the clips does not render their samples, so a worker does it early; with the
            // null output that work would be wasted. The audio output must be configured before
            // this component wakes for the test to see it.
            if (ShellServices.audio != NullAudioOut.instance) SoundClips.RenderAhead();
        }
        UpdateSetting();
    }

    public override void OnDestroy()
    {
        loopAudioSource.Stop();
        // Another Sound may have taken the slot since, and must stay registered.
        if (instance == this) instance = null;
    }

    public void Play(Others type, float volume = 1f)
    {
        audioSource.volume = volume;
        audioSource.PlayOneShot(otherClips[(int)type]);
    }

    public void PlayLooping(Others type, float volume = 1f)
    {
        // There is one looping channel, so a new looping effect takes the place of the previous
        // one.
        loopAudioSource.volume = volume;
        loopAudioSource.clip = otherClips[(int)type];
        loopAudioSource.Play();
    }

    public void StopLooping() => loopAudioSource.Stop();

    /// <summary>The click, at whatever volume the effect channel was last set to.</summary>
    public void PlayButton(Button type = Button.Default) => audioSource.PlayOneShot(buttonClips[(int)type]);

    public static bool IsEnabled() => CPrefs.GetBool(PrefKeys.SOUND_ENABLED, PrefKeys.DEFAULT_SOUND_ENABLED);
    public static bool IsMuted() => !IsEnabled();

    public void SetEnabled(bool enabled)
    {
        CPrefs.SetBool(PrefKeys.SOUND_ENABLED, enabled);
        UpdateSetting();
    }

    /// <summary>
    /// Clamped on reading as well as on writing, so a stored 1.4 still gives 1.
    /// </summary>
    public static float GetVolume() => Math.Clamp(CPrefs.GetFloat(PrefKeys.SOUND_VOLUME, PrefKeys.DEFAULT_VOLUME), 0f, 1f);

    public void SetVolume(float volume)
    {
        CPrefs.SetFloat(PrefKeys.SOUND_VOLUME, Math.Clamp(volume, 0f, 1f));
        UpdateSetting();
    }

    public void UpdateSetting()
    {
        // Muting is separate from the gain, so the chosen volume survives switching the sound off
        // and on.
        bool muted = IsMuted();
        audioSource.mute = muted;
        loopAudioSource.mute = muted;
        audioSource.gain = loopAudioSource.gain = GetVolume();
    }
}
