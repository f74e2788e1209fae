using System.Runtime.InteropServices;

namespace VornBlast.Desktop.Diag;

/// <summary>
/// Gives memory back once a burst of start-up work is over. Opening a scene paints pictures,
/// builds the level and uploads textures: tens of megabytes of short-lived managed arrays and
/// driver staging memory. Play itself makes almost no garbage, so without a collection the
/// young generation's budget stays committed and the C heap keeps its freed holes for the
/// rest of the run. After a burst, once frames have been quiet for a while, one full
/// compacting collection and a trim of the C heap hand that memory back. Only busy frames
/// count towards a burst: a steady trickle of garbage never sets off a collection.
/// </summary>
internal sealed partial class HeapSettler
{
    /// <summary>Garbage of busy frames since the last settling that makes another one worth its pause.</summary>
    public const long Burst = 4 << 20;
    /// <summary>A frame that allocates less than this counts as quiet.</summary>
    public const long QuietFrameBytes = 64 << 10;
    /// <summary>Quiet frames in a row before settling (half a second at 60 fps).</summary>
    public const int QuietFrames = 30;

    private readonly Func<long> _allocated;
    private readonly Action _settle;
    private long _lastSeen, _burst;
    private int _quiet;

    public HeapSettler() : this(() => GC.GetTotalAllocatedBytes(), SettleNow) { }

    /// <summary>With the allocation counter and the settling itself given (tests).</summary>
    public HeapSettler(Func<long> allocated, Action settle)
    {
        _allocated = allocated;
        _settle = settle;
        _lastSeen = allocated();
    }

    public int Settlings { get; private set; }

    /// <summary>Called once a frame; true when it settled this frame.</summary>
    public bool Step()
    {
        long now = _allocated(), made = now - _lastSeen;
        _lastSeen = now;
        if (made < QuietFrameBytes) _quiet++;
        else
        {
            _quiet = 0;
            _burst += made;
        }
        if (_quiet < QuietFrames || _burst < Burst) return false;
        _settle();
        Settlings++;
        _lastSeen = _allocated();
        _burst = 0;
        return true;
    }

    private static void SettleNow()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // not glibc: its allocator keeps what it keeps
            }
        }
        VornBlast.Engine.Log.Debug($"memory settled in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms");
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
