/*
 * Moves the background music from one loop to the next and applies the player's music settings.
 * Play starts the Change routine, which fades, swaps the clip and records it in currentType. While
 * it runs, change and changingTo describe the switch, so a repeated request is ignored and a
 * different one replaces it. The channel's volume belongs to the fade and its gain to the stored
 * player volume, so neither overwrites the other.
 */
using System.Collections;
using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// Background music on one looping channel. A change fades the playing loop out (0.2 of
/// volume per 0.1 s of real time) before the next one starts; the switch is "music_enabled".
/// </summary>
public sealed class Music : Component
{
    /// <summary>
    /// The numbers index musicClips, so a list set from outside must keep this order, with an entry
    /// at 0 for None.
    /// </summary>
    public enum Type { None = 0, Home = 1, Main1 = 2, Main2 = 3, Main3 = 4 }

    public static Music? instance { get => HostSlot<Music>.Value; private set => HostSlot<Music>.Value = value; }

    public float defaultVolume { get; set; } = 0.5f;
    public AudioChannel audioSource { get; } = new("music");
    public List<AudioClip?> musicClips { get; set; } = [];
    public Type currentType { get; private set; } = Type.None;

    Routine? change;
    /// <summary>
    /// Only meaningful while change is set; it is not cleared afterwards.
    /// </summary>
    Type changingTo = Type.None;

    public override void Awake()
    {
        instance = this;
        if (musicClips.Count == 0) musicClips.AddRange(MusicClips.All);
        audioSource.volume = defaultVolume;
        audioSource.gain = GetVolume();
    }

    public static float GetVolume() => Math.Clamp(CPrefs.GetFloat(PrefKeys.MUSIC_VOLUME, PrefKeys.DEFAULT_VOLUME), 0f, 1f);

    public void SetVolume(float volume)
    {
        CPrefs.SetFloat(PrefKeys.MUSIC_VOLUME, Math.Clamp(volume, 0f, 1f));
        audioSource.gain = GetVolume();
    }

    public override void OnDestroy()
    {
        audioSource.Stop();
        if (instance == this) instance = null;
    }

    public void Play() => Play(currentType);

    public void Play(Type type)
    {
        // currentType is None until a first loop has started, so Play() and switching on do
        // nothing before then.
        if (type == Type.None) return;
        // already playing it, or already fading over to it
        if (change == null ? type == currentType && audioSource.isPlaying : type == changingTo) return;
        // a newer request wins over a change still fading out
        StopRoutine(change);
        changingTo = type;
        change = StartRoutine(Change(type));
    }

    public void Stop()
    {
        StopRoutine(change);
        change = null;
        audioSource.Stop();
        // A fade cancelled midway leaves the volume lowered, so it is restored for the next start.
        audioSource.volume = defaultVolume;
    }

    public static bool IsEnabled() => CPrefs.GetBool(PrefKeys.MUSIC_ENABLED, PrefKeys.DEFAULT_MUSIC_ENABLED);
    public static bool IsMuted() => !IsEnabled();

    public void SetEnabled(bool enabled, bool updateMusic)
    {
        CPrefs.SetBool(PrefKeys.MUSIC_ENABLED, enabled);
        if (!updateMusic) return;
        if (enabled) Play(currentType);
        else Stop();
    }

    IEnumerator Change(Type type)
    {
        // From 0.5 the steps go to 0.3, then about 0.1. The fade runs even when nothing is
        // playing, so the first loop starts after the same delay.
        while (audioSource.volume >= 0.1f)
        {
            audioSource.volume -= 0.2f;
            yield return Wait.Realtime(0.1f);
        }
        audioSource.Stop();
        // Read after the fade, so switching the music off meanwhile still keeps the new loop from
        // starting.
        if (IsEnabled())
        {
            currentType = type;
            audioSource.clip = musicClips[(int)type];
            audioSource.Play();
        }
        audioSource.volume = defaultVolume;
        change = null;
    }
}
