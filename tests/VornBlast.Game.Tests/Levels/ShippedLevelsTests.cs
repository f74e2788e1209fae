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
        foreach (var w in a.attacks.Where(w => !w.IsRandom))
            Assert.NotEmpty(WaveString.Parse(w.listBalls));
    }

    [Fact]
    public void Levels_are_numbered_from_one_without_gaps()
    {
        var numbers = LevelLoader.LevelNumbers(Dir);
        Assert.True(numbers.Count >= 3);
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
    }

    [Fact]
    public void The_first_levels_show_one_path_two_paths_and_a_sliding_cannon()
    {
        Assert.Equal(1, LevelLoader.Load(Dir, 1).numPaths);
        Assert.Equal(2, LevelLoader.Load(Dir, 2).numPaths);
        Assert.Equal(BallShooter.Type.Up, LevelLoader.Load(Dir, 3).shooterType);
    }
}
