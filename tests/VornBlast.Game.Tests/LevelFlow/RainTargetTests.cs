/*
 * Checks how rain targets are lined up and drawn, through two functions of RainTargets. Interleave
 * merges the chains into one front-first list, and PickIndex draws a place in a list of a given
 * length. The draw has three cases by ball count, and each has its own test: one or two balls,
 * fewer than six, and a longer list with two favoured places.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Items;

namespace VornBlast.Game.Tests.LevelFlow;

public class RainTargetTests
{
    static List<Vector3> Line(int n, float y) => Enumerable.Range(0, n).Select(i => new Vector3(i, y, 0)).ToList();

    [Fact]
    public void Positions_interleave_the_chains_front_first()
    {
        // The chains take turns place by place. The first holds only two balls, so from x = 2 on
        // the second chain fills the list alone.
        var positions = RainTargets.Interleave([Line(2, 0), Line(4, 1)]);
        Assert.Equal(
            [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0), new(2, 1, 0), new(3, 1, 0)],
            positions);
    }

    [Fact]
    public void Ten_balls_draw_ball_four_or_five_six_times_in_ten_and_never_the_last()
    {
        // Over 20000 draws the shares settle near 0.344 for balls 4 and 5 and 0.044 for the other
        // seven, so the tolerances leave several standard deviations of room.
        var rng = new Rng(42);
        var counts = new int[10];
        const int draws = 20000;
        for (int i = 0; i < draws; i++) counts[RainTargets.PickIndex(rng, 10)]++;
        // 0.6 split over 4 and 5, plus each ball's 0.4 / 9 share of the rest
        double other = 0.4 / 9;
        Assert.InRange(counts[4] / (double)draws, 0.3 + other - 0.02, 0.3 + other + 0.02);
        Assert.InRange(counts[5] / (double)draws, 0.3 + other - 0.02, 0.3 + other + 0.02);
        for (int i = 0; i < 9; i++)
            if (i != 4 && i != 5) Assert.InRange(counts[i] / (double)draws, other - 0.012, other + 0.012);
        Assert.Equal(0, counts[9]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void One_or_two_balls_are_aimed_at_the_first(int count)
    {
        var rng = new Rng(3);
        for (int i = 0; i < 200; i++) Assert.Equal(0, RainTargets.PickIndex(rng, count));
    }

    [Fact]
    public void Fewer_than_six_balls_spread_over_all_but_the_last()
    {
        var rng = new Rng(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(RainTargets.PickIndex(rng, 5));
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }
}
