/*
 * Feeds made-up frame timings to FrameStats and reads the results back from its JSON report.
 * Frames are numbered from 0 in the order of the Record calls, and frame 0 counts towards the
 * total but is kept out of the timings and lists. The first number given to Record is the interval
 * since the previous frame and the second is the work done, so a frame's length is only known from
 * the call after it.
 */
using System.Text.Json;
using VornBlast.Desktop.Diag;

namespace VornBlast.Desktop.Tests.App;

public sealed class FrameStatsTests
{
    /// <summary>
    /// The rank is p percent of the count, rounded up: 50% of 4 values is rank 2, giving 2, and 99%
    /// of 10 is 9.9, so rank 10, giving 100. The input need not be sorted, and an empty one gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 50, 0)]
    [InlineData(new double[] { 7 }, 99, 7)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 50, 3)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]           // nearest rank, not interpolated
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 99, 100)]
    public void Percentiles_are_nearest_rank(double[] values, double p, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, p));

    [Fact]
    public void The_first_frame_is_left_out_and_growth_keeps_every_sample()
    {
        // Room for 2 samples against 101 recorded makes the storage grow several times.
        var s = new FrameStats(capacity: 2);
        s.Record(500, 400); // window creation and baking
        for (int i = 0; i < 99; i++) s.Record(16, 4);
        s.Record(40, 30);
        using var doc = JsonDocument.Parse(s.ToJson());
        var r = doc.RootElement;
        Assert.Equal(101, r.GetProperty("frames").GetInt32());
        Assert.Equal(16, r.GetProperty("medianMs").GetDouble());
        Assert.Equal(40, r.GetProperty("maxMs").GetDouble());
        // Without the first frame 100 samples remain, 99 of 16 and one of 40. Rank 99 is still a
        // 16, so the single slow frame shows only in maxMs.
        Assert.Equal(16, r.GetProperty("p99Ms").GetDouble());
        Assert.Equal(4, r.GetProperty("workMedianMs").GetDouble());
    }

    [Fact]
    public void The_slowest_frames_by_work_are_listed_with_their_parts()
    {
        var s = new FrameStats();
        s.Record(900, 800, new FrameStats.Parts(700, 100, 5, 0, 0, 600, 1)); // the first frame: never listed
        for (int i = 0; i < 50; i++) s.Record(16.7, 2, new FrameStats.Parts(0.5, 1.5, 14, 0, 0.1, 0, 0));
        s.Record(16.7, 9, new FrameStats.Parts(7, 2, 7, 0, 0.1, 6, 0));   // a compile in the step
        s.Record(30, 4, new FrameStats.Parts(1, 3, 1, 20, 0.1, 0, 1));    // a collection after the present
        using var doc = JsonDocument.Parse(s.ToJson());
        var slowest = doc.RootElement.GetProperty("slowest").EnumerateArray().ToList();
        // 52 frames could be listed, so the list is cut to its fixed size.
        Assert.Equal(FrameStats.Slowest, slowest.Count);
        Assert.Equal(51, slowest[0].GetProperty("frame").GetInt32());
        Assert.Equal(6, slowest[0].GetProperty("jitMs").GetDouble());
        // Ordered by work, not interval: frame 52 took 30 ms but worked for 4, so it comes after
        // frame 51 with 9.
        Assert.Equal(52, slowest[1].GetProperty("frame").GetInt32());
        Assert.Equal(20, slowest[1].GetProperty("settleMs").GetDouble());
        Assert.Equal(1, slowest[1].GetProperty("collections").GetInt32());
        Assert.DoesNotContain(slowest, f => f.GetProperty("frame").GetInt32() == 0);
    }

    [Fact]
    public void The_longest_frames_are_listed_with_the_parts_of_the_frame_that_ran_long()
    {
        var s = new FrameStats();
        s.Record(900, 800, new FrameStats.Parts(700, 100, 5, 0, 0, 600, 1));
        s.Record(500, 2, new FrameStats.Parts(0.5, 1.5, 1, 0, 0, 0, 0, WaitMs: 13)); // its interval is the first frame's length
        for (int i = 0; i < 30; i++) s.Record(16.7, 2, new FrameStats.Parts(0.5, 1.5, 1, 0, 0, 0, 0, WaitMs: 13));
        s.Record(16.7, 2, new FrameStats.Parts(0.5, 1.5, 1, 14, 0, 0, 1, WaitMs: 0.5)); // frame 32: a collection after the present
        s.Record(31, 2, new FrameStats.Parts(0.5, 1.5, 1, 0, 0, 0, 0, WaitMs: 13));    // ...so frame 33 starts late
        // Closes frame 33 with a length of 16.7, so it does not compete with frame 32.
        s.Record(16.7, 2, new FrameStats.Parts(0.5, 1.5, 1, 0, 0, 0, 0, WaitMs: 13));
        using var doc = JsonDocument.Parse(s.ToJson());
        var longest = doc.RootElement.GetProperty("longest").EnumerateArray().ToList();
        Assert.Equal(32, longest[0].GetProperty("frame").GetInt32());
        // The 31 was passed with frame 33 but is the length of frame 32, while the parts listed
        // beside it are those recorded with frame 32 itself.
        Assert.Equal(31, longest[0].GetProperty("lengthMs").GetDouble());
        Assert.Equal(14, longest[0].GetProperty("settleMs").GetDouble());
        Assert.Equal(0.5, longest[0].GetProperty("waitMs").GetDouble());
        // the first frame's own length (window creation) is no more a frame length than its interval
        Assert.DoesNotContain(longest, f => f.GetProperty("frame").GetInt32() == 0);
    }
}
