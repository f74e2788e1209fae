using VornBlast.LevelGen;

namespace VornBlast.Game.Tests.Levels;

/// <summary>The loop that tunes each level's ease towards the curve's win rate, and the star
/// targets it writes: the right player steers each level, steps stay small, and the third star
/// stays a mark of a good run however the scores spread.</summary>
public sealed class CurveTuningTests
{
    [Theory]
    // a level won more often than the curve wants gets harder, one less often easier; from level
    // 11 the bot's rate decides
    [InlineData(20, 0.99, 0.0, true)]
    [InlineData(20, 0.50, 1.0, false)]
    // the first levels follow the newcomer, whatever the bot does
    [InlineData(1, 1.0, 0.80, false)]
    [InlineData(1, 0.2, 1.0, true)]
    public void A_level_moves_towards_the_curve_by_the_player_that_sets_it(int level, double bot, double newcomer, bool harder)
    {
        var next = Curve.Tune(new Dictionary<int, float> { [level] = 1f }, new Dictionary<int, (double, double?)> { [level] = (bot, newcomer) });
        Assert.True(harder ? next[level] > 1f : next[level] < 1f, $"ease 1 → {next[level]}");
    }

    [Fact]
    public void Steps_are_bounded_and_a_level_on_target_stays()
    {
        var measured = new Dictionary<int, (double, double?)> { [30] = (1.0, 0), [31] = (0.0, 0), [32] = (Curve.Target(32), 0) };
        var next = Curve.Tune(new Dictionary<int, float> { [30] = 1, [31] = 1, [32] = 1 }, measured);
        Assert.InRange(next[30], 1.0f, 1.25f);
        Assert.InRange(next[31], 0.8f, 1.0f);
        Assert.Equal(1f, next[32], 2);
    }

    [Fact]
    public void The_curve_climbs_to_its_peak_on_the_last_level()
    {
        // the bot's part: every level after 10 no easier than the one before, but for the rest levels
        for (int level = 12; level <= 50; level++)
            if (level is not (16 or 21 or 26 or 31 or 36 or 41) && level - 1 is not (16 or 21 or 26 or 31 or 36 or 41))
                Assert.True(Curve.Target(level) <= Curve.Target(level - 1), $"level {level}");
        Assert.True(Enumerable.Range(46, 5).Average(Curve.Target) < Enumerable.Range(41, 5).Average(Curve.Target));
        Assert.Equal(Enumerable.Range(11, 40).Min(Curve.Target), Curve.Target(50));
    }

    [Fact]
    public void Both_tables_of_a_level_check_are_read_by_player()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """
                ### The bot (perfect aim, no delay)

                | Level | Bot win rate (200 seeds, 9001–9200) | 95 % interval |
                |---:|---:|---:|
                | 1 | 99 % | 96–100 % |
                | 2 | 80 % | 74–85 % |

                | Levels | Runs with a ball fallen | Mean balls fallen | Median balls fallen |
                | 1–10 | 5 % | 0.1 | 0 |

                ### A newcomer at human pace

                | Level | Newcomer win rate (200 seeds, 9001–9200) | 95 % interval |
                |---:|---:|---:|
                | 1 | 97 % | 93–99 % |
                """);
            var rates = Curve.ReadCheck(file);
            Assert.Equal((0.99, (double?)0.97), rates[1]);
            Assert.Equal((0.80, (double?)null), rates[2]);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    // evenly spread wins: the 78th percentile
    [InlineData(new[] { 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 }, 800)]
    // wins spread widely: lowered so a median win reaches the second star (median ÷ 0.65)...
    [InlineData(new[] { 100, 200, 300, 1000, 1100, 1200, 1300, 5000, 6000, 7000 }, 1700)]
    // ...but no lower than the 68th percentile, so no more than about a third earn it
    [InlineData(new[] { 100, 110, 120, 130, 140, 150, 600, 700, 800, 900 }, 600)]
    // too few wins to say
    [InlineData(new[] { 1000, 2000, 3000 }, -1)]
    public void The_third_star_is_a_better_than_typical_win(int[] scores, int expected)
    {
        int? target = ScoreTargets.FromWins(scores);
        Assert.Equal(expected < 0 ? null : expected, target);
    }
}
