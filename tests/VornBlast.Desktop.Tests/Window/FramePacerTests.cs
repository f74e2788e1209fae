using VornBlast.Desktop.Host;

namespace VornBlast.Desktop.Tests.Window;

public sealed class FramePacerTests
{
    // a clock of 100 ticks a frame: a frame may start up to 25 ticks late and keep the beat
    private static FramePacer Pacer() => new(period: 100, resyncAfter: 25, minSpin: 10, maxSpin: 40);

    /// <summary>When each frame finished its work, and the deadline it must be given.</summary>
    public static TheoryData<string, long[], long[]> Cadences() => new()
    {
        { "the first frame starts the cadence and does not wait", [500], [500] },
        { "frames that finish early wait for the beat", [0, 60, 150, 230], [0, 100, 200, 300] },
        // the overshoot of one frame is not carried into the next: each is due on the beat
        { "frames a little late every time stay on the beat", [0, 105, 205, 305, 405], [0, 100, 200, 300, 400] },
        { "a frame late by a little is followed by one on the beat", [0, 120, 150, 250], [0, 100, 200, 300] },
        { "a frame late by exactly the allowance still keeps the beat", [0, 125, 180], [0, 100, 200] },
        { "a frame far late starts the cadence afresh instead of racing", [0, 140, 160, 270], [0, 140, 240, 340] },
        { "a hitch of several frames does not make the next ones short", [0, 480, 500, 600], [0, 480, 580, 680] },
        { "a clock that went back restarts the cadence", [1000, 1050, 800, 850], [1000, 1100, 800, 900] },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void Each_frame_is_due_on_the_beat_unless_far_late(string what, long[] finished, long[] due)
    {
        var pacer = Pacer();
        var deadlines = finished.Select(pacer.Next).ToArray();
        Assert.True(due.SequenceEqual(deadlines), $"{what}: due [{string.Join(", ", due)}], got [{string.Join(", ", deadlines)}]");
    }

    [Fact]
    public void A_fractional_period_keeps_the_cadence_without_drift()
    {
        // 60 frames a second on a nanosecond clock: 16,666,666.67 ns a frame
        var pacer = FramePacer.PerSecond(60, 1_000_000_000);
        long now = 7_000_000_000, deadline = 0;
        for (int frame = 0; frame <= 60 * 60; frame++)
        {
            deadline = pacer.Next(now);
            now = deadline + 3_000_000; // the next frame's work done well before its deadline
        }
        Assert.Equal(7_000_000_000 + 60L * 1_000_000_000, deadline);
    }

    /// <summary>How late each sleep woke (ticks), and the spin the next wait must keep before its deadline.</summary>
    public static TheoryData<string, long[], long> Wakeups() => new()
    {
        { "sleeps that wake on time keep the least spin", [0, 0, 2, 1], 10 },
        { "a late wake-up makes the spin cover it with room to spare", [0, 20], 30 },
        { "a very late wake-up is spun for no longer than the most", [300], 40 },
        { "an early wake-up counts for nothing", [-50], 10 },
        { "the worst recent wake-up counts, not the last", [20, 0, 0], 29 },
        { "a late wake-up fades away over a few seconds of good ones", [20, .. Enumerable.Repeat(0L, 300)], 10 },
    };

    [Theory]
    [MemberData(nameof(Wakeups))]
    public void The_spin_follows_the_worst_recent_wake_up_within_its_bounds(string what, long[] late, long spin)
    {
        var pacer = Pacer();
        pacer.Next(0);
        foreach (long l in late) pacer.Woke(1000, 1000 + l);
        Assert.True(spin == pacer.Spin, $"{what}: spin {pacer.Spin}, expected {spin}");
        Assert.Equal(pacer.Deadline - spin, pacer.WakeAt);
    }
}
