using System.Text.Json;

namespace VornBlast.Desktop.Tests;

public sealed class FrameStatsTests
{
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
        var s = new FrameStats(capacity: 2);
        s.Record(500, 400); // window creation and baking
        for (int i = 0; i < 99; i++) s.Record(16, 4);
        s.Record(40, 30);
        using var doc = JsonDocument.Parse(s.ToJson());
        var r = doc.RootElement;
        Assert.Equal(101, r.GetProperty("frames").GetInt32());
        Assert.Equal(16, r.GetProperty("medianMs").GetDouble());
        Assert.Equal(40, r.GetProperty("maxMs").GetDouble());
        Assert.Equal(16, r.GetProperty("p99Ms").GetDouble());
        Assert.Equal(4, r.GetProperty("workMedianMs").GetDouble());
    }
}
