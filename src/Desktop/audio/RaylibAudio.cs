using System.Runtime.InteropServices;
using Raylib_cs;

namespace VornBlast.Desktop.Audio;

/// <summary>
/// Sound through the audio device, when there is one. Short clips are loaded as
/// sounds with a few voices each (so a clip can overlap itself); loops are streamed
/// from an in-memory WAVE image and kept fed once per frame by <see cref="Update"/>.
/// Without a device every call is a quiet no-op: the game plays on in silence.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int Voices = 4;

    private sealed class Clip
    {
        public required Sound[] Voices;
        public int Next;
        public required byte* Wav; // loops stream from this image; it must outlive the stream
        public required int WavLength;
    }

    private sealed class Loop
    {
        public Music Stream;
        public float Volume;
    }

    private readonly List<Clip> _clips = [];
    private readonly Dictionary<int, Loop> _loops = [];
    private int _nextLoop = 1;

    public bool Available { get; }

    public RaylibAudio()
    {
        try
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
        if (!Available) Console.Error.WriteLine("desktop: no audio device; playing without sound");
    }

    /// <summary>Loads 16-bit mono PCM; returns a clip id (−1 without a device or for an empty clip).</summary>
    public int Load(ReadOnlySpan<short> pcm, int sampleRate)
    {
        if (!Available || pcm.IsEmpty) return -1;
        byte[] wav = WavFile.Encode(pcm, sampleRate);
        byte* copy = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(copy, wav.Length));
        var first = Raylib.LoadSoundFromWave(new Wave
        {
            SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = copy + 44,
        });
        var voices = new Sound[Voices];
        voices[0] = first;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
        _clips.Add(new Clip { Voices = voices, Wav = copy, WavLength = wav.Length });
        return _clips.Count - 1;
    }

    public void Play(int clip, float volume)
    {
        if (!Available || (uint)clip >= (uint)_clips.Count) return;
        var c = _clips[clip];
        var voice = c.Voices[c.Next];
        c.Next = (c.Next + 1) % c.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    /// <summary>Starts a clip looping; returns a loop id for <see cref="StopLoop"/> (0 when nothing plays).</summary>
    public int StartLoop(int clip, float volume)
    {
        if (!Available || (uint)clip >= (uint)_clips.Count) return 0;
        var c = _clips[clip];
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(ext, c.Wav, c.WavLength);
        if (!Raylib.IsMusicValid(music)) return 0;
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        int id = _nextLoop++;
        _loops[id] = new Loop { Stream = music, Volume = volume };
        return id;
    }

    public void SetLoopVolume(int loop, float volume)
    {
        if (!_loops.TryGetValue(loop, out var l)) return;
        l.Volume = volume;
        Raylib.SetMusicVolume(l.Stream, Math.Clamp(volume, 0f, 1f));
    }

    public void StopLoop(int loop)
    {
        if (!_loops.Remove(loop, out var l)) return;
        Raylib.StopMusicStream(l.Stream);
        Raylib.UnloadMusicStream(l.Stream);
    }

    public void StopAllLoops()
    {
        foreach (int id in _loops.Keys.ToArray()) StopLoop(id);
    }

    /// <summary>Raised at the start of every <see cref="Update"/>, on the loop's thread.</summary>
    public event Action? Updating;

    /// <summary>Feeds the looping streams; call once per frame.</summary>
    public void Update()
    {
        Updating?.Invoke();
        foreach (var l in _loops.Values) Raylib.UpdateMusicStream(l.Stream);
    }

    public void Dispose()
    {
        if (!Available) return;
        StopAllLoops();
        foreach (var c in _clips)
        {
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Voices[0]);
            NativeMemory.Free(c.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
