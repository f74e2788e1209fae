/*
 * Runs the real loader over the level files that ship with the game, so a bad edit to one of them
 * fails here. The theory takes its cases from the directory listing, which means a new level file
 * is covered without touching the test.
 */
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Levels;

public class ShippedLevelsTests
{
    static string Dir => LevelLoader.ShippedLevelsDirectory;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int n in LevelLoader.LevelNumbers(LevelLoader.ShippedLevelsDirectory)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Shipped_level_loads_and_validates(int level)
    {
        var a = LevelLoader.Load(Dir, level);
        Assert.Equal(a.numPaths, a.paths.Count);
        // Random waves have no ball string to parse.
        foreach (var w in a.attacks.Where(w => !w.IsRandom))
            Assert.NotEmpty(WaveString.Parse(w.listBalls));
    }

    [Fact]
    public void Levels_are_numbered_from_one_without_gaps()
    {
        var numbers = LevelLoader.LevelNumbers(Dir);
        Assert.True(numbers.Count >= 3);
        // A gap shifts the comparison: 1, 2, 4 would be held against 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
    }

    [Fact]
    public void The_first_levels_keep_to_one_path_then_show_a_sliding_cannon_and_two_paths()
    {
        // a newcomer's first two levels: one chain, a turning cannon
        Assert.All(new[] { 1, 2 }, n => Assert.Equal((1, BallShooter.Type.Rotate), (LevelLoader.Load(Dir, n).numPaths, LevelLoader.Load(Dir, n).shooterType)));
        Assert.Equal(BallShooter.Type.Up, LevelLoader.Load(Dir, 3).shooterType);
        // Range takes a start and a count, so this looks at levels 4 to 10.
        Assert.Contains(Enumerable.Range(4, 7), n => LevelLoader.Load(Dir, n).numPaths == 2);
    }
}
