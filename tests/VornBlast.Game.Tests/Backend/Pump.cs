using System.Diagnostics;
using VornBlast.Engine;
using VornBlast.Game.Backend;

namespace VornBlast.Game.Tests.Backend;

/// <summary>
/// Steps a headless host while network answers arrive: the host's frames are instant, the
/// answers are not, so between frames it waits (briefly) for the next answer to be posted.
/// A condition that never holds fails after <see cref="PLAY_LIMIT"/> seconds of the host's
/// own clock, or when nothing at all arrives for <see cref="Silence"/>; a loaded machine only
/// makes the answers come later, it does not fail the wait.
/// </summary>
public static class Pump
{
    public const double PLAY_LIMIT = 600;
    static readonly TimeSpan Silence = TimeSpan.FromMinutes(1);
    static readonly TimeSpan Between = TimeSpan.FromMilliseconds(1);

    public static void Until(HeadlessHost host, Func<bool> condition)
    {
        double end = host.Time.unscaledTimeAsDouble + PLAY_LIMIT;
        var quiet = Stopwatch.StartNew();
        while (!condition())
        {
            if (host.Time.unscaledTimeAsDouble > end)
                throw new TimeoutException($"The expected answer did not arrive within {PLAY_LIMIT:0} s of play.");
            if (quiet.Elapsed > Silence) throw new TimeoutException("Nothing arrived for a minute.");
            host.Tick();
            if (host.MainThread.WaitForPost(Between)) quiet.Restart();
        }
    }

    /// <summary>Runs until no request is open and no answer waits for delivery, follow-ups included.</summary>
    public static void Settle(HeadlessHost host, PlayFabClient client)
    {
        host.Tick();
        Until(host, () => client.OpenCalls == 0);
    }
}
