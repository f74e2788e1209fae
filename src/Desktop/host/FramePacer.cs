namespace VornBlast.Desktop.Host;

/// <summary>
/// When each frame should start, on a clock of ticks (<see cref="System.Diagnostics.Stopwatch"/>'s).
/// Frames are due on a fixed cadence, one period apart from where it was last set, so a frame that
/// starts a little late does not push every later one back: the next is still due on the beat. A
/// frame late by more than <see cref="ResyncAfter"/> (a hitch: a scene opening, the machine busy)
/// sets the cadence afresh from itself, so the frames after it never race to catch up. No frame is
/// ever due more than a period ahead.
/// <para>
/// The wait for a deadline sleeps until <see cref="WakeAt"/> and spins the rest. Sleeps wake late by
/// a varying amount (tens of microseconds on a quiet machine, a millisecond or more on a busy one),
/// so the spin's share follows the latest wake-ups seen: the worst recent one, fading with every
/// frame, with room to spare, within <see cref="MinSpin"/> and <see cref="MaxSpin"/>.
/// </para>
/// </summary>
public sealed class FramePacer
{
    private readonly double _period;
    private long _anchor;
    private long _beats;
    private bool _started;
    private double _worstWake;

    /// <summary>How much the worst wake-up seen fades each frame (about half in a second at 60 fps).</summary>
    public const double Fade = 0.99;

    /// <param name="period">Ticks from one frame's start to the next (may be fractional).</param>
    /// <param name="resyncAfter">How late a frame may start and still keep the cadence.</param>
    /// <param name="minSpin">The least time spun before a deadline.</param>
    /// <param name="maxSpin">The most time spun before a deadline.</param>
    public FramePacer(double period, long resyncAfter, long minSpin, long maxSpin)
    {
        if (!(period >= 1)) throw new ArgumentOutOfRangeException(nameof(period), period, "a frame period of at least one tick");
        if (resyncAfter < 0) throw new ArgumentOutOfRangeException(nameof(resyncAfter));
        if (minSpin < 0 || maxSpin < minSpin) throw new ArgumentOutOfRangeException(nameof(maxSpin));
        _period = period;
        ResyncAfter = resyncAfter;
        MinSpin = minSpin;
        MaxSpin = maxSpin;
    }

    /// <summary>A pacer for <paramref name="fps"/> frames a second on a clock of <paramref name="frequency"/> ticks a second.</summary>
    public static FramePacer PerSecond(int fps, long frequency) => new(
        (double)frequency / fps,
        resyncAfter: frequency / fps / 4,
        minSpin: frequency / 1000,
        maxSpin: frequency * 4 / 1000);

    public long ResyncAfter { get; }
    public long MinSpin { get; }
    public long MaxSpin { get; }

    /// <summary>When the frame now finishing should end its wait and the next one start.</summary>
    public long Deadline { get; private set; }

    /// <summary>How long before <see cref="Deadline"/> the sleep should end, the rest being spun.</summary>
    public long Spin => Math.Clamp((long)(_worstWake * 1.5), MinSpin, MaxSpin);

    /// <summary>When the sleep before <see cref="Deadline"/> should end.</summary>
    public long WakeAt => Deadline - Spin;

    /// <summary>
    /// Sets <see cref="Deadline"/> for the frame finishing at <paramref name="now"/>: the next beat of the
    /// cadence, or <paramref name="now"/> itself when the first frame or a hitch (re)starts the cadence.
    /// A deadline already passed by a little means no wait: that frame is late, the next one is not.
    /// </summary>
    public long Next(long now)
    {
        if (!_started)
        {
            Restart(now);
            return Deadline;
        }
        _beats++;
        long due = Beat();
        if (now - due > ResyncAfter || due - now > (long)Math.Ceiling(_period))
            Restart(now); // far late, or the clock went back: start the cadence here
        else
            Deadline = due;
        return Deadline;
    }

    /// <summary>Tells the pacer when a sleep meant to end at <paramref name="asked"/> ended.</summary>
    public void Woke(long asked, long woke)
    {
        _worstWake *= Fade;
        if (woke - asked > _worstWake) _worstWake = woke - asked;
    }

    private long Beat() => _anchor + (long)Math.Round(_beats * _period);

    private void Restart(long now)
    {
        _started = true;
        _anchor = now;
        _beats = 0;
        Deadline = now;
    }
}
