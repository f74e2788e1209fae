using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VornBlast.Desktop.Host;

/// <summary>
/// The window's own frame pacing. raylib's (<c>SetTargetFPS</c>) waits out what is left of 1/60 s
/// after each frame, measured from the end of the last wait, so whatever a wait oversleeps is added
/// to that frame and the cadence slips a little every frame; a busy machine's late wake-ups came out
/// as frames longer than 1/60 s. Here frames are due on a fixed beat (<see cref="FramePacer"/>): the
/// thread sleeps to shortly before the deadline and spins the rest, and input is read after the
/// wait, as raylib does, so the frame steps on the freshest input. With a vsync'd display the swap
/// itself waits for the refresh; on a 60 Hz display the frames then arrive on or just after their
/// beat and the wait is nil, so the display paces them and no refresh is missed for the pacing.
/// </summary>
internal sealed partial class DesktopWindow
{
    private readonly FramePacer _pacer = FramePacer.PerSecond(60, Stopwatch.Frequency);

    /// <summary>Puts the finished render texture on the window, bars around it, and swaps.</summary>
    public void Show()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var lb = Letterbox;
        var src = new Rectangle(0, 0, Letterbox.ReferenceWidth, -Letterbox.ReferenceHeight); // render textures are upside down
        Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(lb.OffsetX, lb.OffsetY, lb.Width, lb.Height), Vector2.Zero, 0, Color.White);
        // what EndDrawing does, without its own frame wait: ours follows
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>How late the last wait ended after its deadline, in milliseconds.</summary>
    public double LateMs { get; private set; }

    /// <summary>How long reading the input took in the last wait, in milliseconds.</summary>
    public double InputMs { get; private set; }

    /// <summary>
    /// Waits until the next frame is due, reading the input that came meanwhile just before. Returns the
    /// milliseconds waited. The input is read in the wait's last moment, before the spin: reading it
    /// now and then takes a tenth of a millisecond (the X connection), which after the deadline would
    /// make that frame late.
    /// </summary>
    public double AwaitNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long deadline = _pacer.Next(now);
        long wake = _pacer.WakeAt;
        if (wake > now)
        {
            SleepUntil(wake);
            _pacer.Woke(wake, Stopwatch.GetTimestamp());
        }
        long reading = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
        long read = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(20);
        long done = Stopwatch.GetTimestamp();
        LateMs = (done - deadline) * 1000.0 / Stopwatch.Frequency;
        InputMs = (read - reading) * 1000.0 / Stopwatch.Frequency;
        return (done - now) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Shows the frame and waits for the next one's start.</summary>
    public void Present()
    {
        Show();
        AwaitNextFrame();
    }

    private static bool _absoluteSleep = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    /// <summary>
    /// Sleeps until the timestamp. On Linux the stopwatch counts nanoseconds of the monotonic clock,
    /// so the sleep is to that moment itself (a preemption just before it cannot stretch it); elsewhere
    /// a relative sleep of whole milliseconds, shorter than asked, the spin doing the rest.
    /// </summary>
    private static void SleepUntil(long timestamp)
    {
        if (_absoluteSleep)
        {
            try
            {
                var at = new Timespec { Seconds = timestamp / 1_000_000_000, Nanoseconds = timestamp % 1_000_000_000 };
                while (clock_nanosleep(CLOCK_MONOTONIC, TIMER_ABSTIME, ref at, IntPtr.Zero) == EINTR) { }
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _absoluteSleep = false;
            }
        }
        long ms = (timestamp - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
        if (ms > 0) Thread.Sleep((int)ms);
    }

    private const int CLOCK_MONOTONIC = 1, TIMER_ABSTIME = 1, EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int clock_nanosleep(int clock, int flags, ref Timespec request, IntPtr remain);
}
