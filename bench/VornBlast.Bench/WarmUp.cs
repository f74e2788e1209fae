using System.Diagnostics;
using System.Runtime;

namespace VornBlast.Bench;

/// <summary>
/// Runs a frame until the JIT has finished with it. Tiered compilation first runs code as
/// quickly compiled (then instrumented) versions and swaps in the optimised ones on a
/// background thread a while later: a figure taken after a fixed count of frames could time
/// that mix, and whichever frame is measured first in a process would come out slower.
/// </summary>
internal static class WarmUp
{
    /// <summary>The JIT has compiled nothing new for this long.</summary>
    static readonly TimeSpan QUIET = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(20);

    public static void Until(Action frame, int minFrames = 3000)
    {
        for (int i = 0; i < minFrames; i++) frame();
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        while (quiet.Elapsed < QUIET && total.Elapsed < LIMIT)
        {
            for (int i = 0; i < 500; i++) frame();
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
        }
    }
}
