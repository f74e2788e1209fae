using System.Numerics;
using VornBlast.Game.Chain;

namespace VornBlast.Game.Tests.Levels;

public class PathSmoothingTests
{
    static readonly Vector2[] Four = [new(-2, 4), new(2, 3), new(-2, 0), new(1, -2)];

    [Fact]
    public void Four_nodes_give_thirty_waypoints_ending_on_the_fourth()
    {
        var w = PathSmoothing.Smooth(Four);
        Assert.Equal(30, w.Count);
        Assert.Equal(Four[3], w[^1]);
        // i = 0 is not sampled: the first waypoint lies past the first node.
        Assert.NotEqual(Four[0], w[0]);
        Assert.True(Vector2.Distance(w[0], Four[0]) < Vector2.Distance(Four[0], Four[1]) / 2);
    }

    [Fact]
    public void Curve_passes_through_every_inner_node()
    {
        // With 4 nodes, sample 10 ends section 0 (t = 1/3) and sample 20 ends section 1.
        var w = PathSmoothing.Smooth(Four);
        AssertNear(Four[1], w[9]);
        AssertNear(Four[2], w[19]);
    }

    [Fact]
    public void Open_path_starts_along_its_first_edge()
    {
        // Straight nodes: the mirrored end controls keep every sample on the line.
        Vector2[] line = [new(0, 0), new(1, 0), new(2, 0), new(3, 0)];
        var w = PathSmoothing.Smooth(line);
        Assert.All(w, p => Assert.Equal(0f, p.Y, 5));
        Assert.Equal(0.1f, w[0].X, 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.000001f, true)]
    [InlineData(0.001f, false)]
    public void Closed_loop_joins_smoothly_at_both_ends(float gap, bool loop)
    {
        Vector2[] square = [new(0, 0), new(2, 0), new(2, 2), new(0, 2), new(0, gap)];
        var w = PathSmoothing.Smooth(square);
        Assert.Equal(35, w.Count);
        Assert.Equal(square[4], w[^1]);

        // A loop leaves its start in the direction it arrives at its end; an open path
        // leaves along its first edge and arrives along its last, a right angle apart here.
        var leaving = Vector2.Normalize(w[0] - square[0]);
        var arriving = Vector2.Normalize(square[4] - w[^2]);
        float cos = Vector2.Dot(leaving, arriving);
        if (loop) Assert.True(cos > 0.9f, $"loop should join smoothly, cos {cos}");
        else Assert.True(cos < 0.5f, $"open path should not be bent into a loop, cos {cos}");
    }

    [Theory]
    [InlineData(2, 20)]
    [InlineData(3, 25)]
    [InlineData(10, 60)]
    public void Sample_count_is_n_plus_two_times_five(int n, int expected)
    {
        var nodes = Enumerable.Range(0, n).Select(i => new Vector2(i, i % 2)).ToArray();
        var w = PathSmoothing.Smooth(nodes);
        Assert.Equal(expected, w.Count);
        Assert.Equal(nodes[^1], w[^1]);
    }

    [Fact]
    public void Single_node_is_its_own_polyline()
    {
        Assert.Equal([new Vector2(1, 2)], PathSmoothing.Smooth([new Vector2(1, 2)]));
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
