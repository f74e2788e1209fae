/*
 * Checks the shipped level files as one campaign rather than one by one. All levels are loaded
 * once into a shared list in campaign order, and small predicates tell which special balls a level
 * holds. The tests compare neighbouring levels, or the first ten with the last ten, so editing a
 * single level file can break a rule about the whole.
 */
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Levels;

/// <summary>The campaign's shape: specials arrive one at a time, colours only grow, and the mix
/// of path counts and shooters is there.</summary>
public class CampaignTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which only read it. A level that fails to load
    /// therefore fails every test of the class.
    /// </summary>
    static readonly List<(int level, Attacks a)> Levels =
        LevelLoader.LevelNumbers(LevelLoader.ShippedLevelsDirectory)
            .Select(n => (n, LevelLoader.Load(LevelLoader.ShippedLevelsDirectory, n))).ToList();

    /// <summary>
    /// Hidden and black balls can come from a wave's count or from a token in its written list, so
    /// both places are checked. Ice is looked for only in the written list.
    /// </summary>
    static bool HasHidden(Attacks a) => a.attacks.Any(w => w.numHidden > 0 || WaveString.Tokens(w.listBalls).Contains("h"));
    static bool HasIce(Attacks a) => a.attacks.Any(w => WaveString.Parse(w.listBalls).Any(t => t.iceLayer > 0));
    static bool HasBlack(Attacks a) => a.attacks.Any(w => w.numBlack > 0 || WaveString.Tokens(w.listBalls).Contains("b"));

    [Fact]
    public void Each_special_ball_is_introduced_alone_and_then_mixed_in()
    {
        Assert.True(Levels.Count >= 50);
        var specials = new (string name, Func<Attacks, bool> has)[] { ("hidden", HasHidden), ("ice", HasIce), ("black", HasBlack) };
        // First throws when a special appears in no level at all, so each kind must be used
        // somewhere.
        var firsts = specials.Select(s => Levels.First(l => s.has(l.a)).level).ToList();
        // The array order above is the required order of introduction: hidden, then ice, then
        // black.
        Assert.Equal(firsts.Order(), firsts);
        for (int i = 0; i < specials.Length; i++)
        {
            var intro = Levels.Single(l => l.level == firsts[i]).a;
            // The introducing level holds no other special.
            Assert.All(specials.Where((_, j) => j != i), other => Assert.False(other.has(intro), $"{specials[i].name} intro also has {other.name}"));
            // Mixed in later: it shows up again in several later levels.
            Assert.True(Levels.Count(l => l.level > firsts[i] + 1 && specials[i].has(l.a)) >= 10, $"{specials[i].name} is not mixed in");
        }
    }

    [Fact]
    public void Colours_grow_and_the_campaign_has_two_path_and_sliding_cannon_levels()
    {
        // Equal neighbours pass, so the number of colours may stay level but never fall on its way
        // from 3 to 5.
        for (int i = 1; i < Levels.Count; i++)
            Assert.True(Levels[i].a.numColors >= Levels[i - 1].a.numColors, $"level {Levels[i].level} drops colours");
        Assert.Equal(3, Levels[0].a.numColors);
        Assert.Equal(5, Levels[^1].a.numColors);
        Assert.True(Levels.Count(l => l.a.numPaths == 2) >= 5);
        Assert.True(Levels.Count(l => l.a.shooterType == BallShooter.Type.Up) >= 5);
        Assert.True(Levels.Select(l => l.a.quad).Distinct().Count() >= 5);
    }

    [Fact]
    public void Later_levels_are_faster_rather_than_longer()
    {
        // Estimates the balls in a level. A random wave counts as the middle of its range and a
        // written one by its tokens, and the sum is multiplied by the number of paths. A random
        // wave of 20 to 30 on two paths gives 50.
        static double Balls(Attacks a) => a.numPaths * a.attacks.Sum(w => w.IsRandom ? (w.ballFrom + w.ballTo) / 2.0 : WaveString.Tokens(w.listBalls).Length);
        var first = Levels.Take(10).ToList();
        var last = Levels.TakeLast(10).ToList();
        // the pressure grows through speed (and colours and specials), not through more waves
        Assert.True(last.Average(l => l.a.speed) > 2 * first.Average(l => l.a.speed));
        // The number of waves stays at two or three throughout, so later levels cannot get harder
        // by adding more.
        Assert.All(Levels, l => Assert.InRange(l.a.attacks.Count, 2, 3));
        Assert.True(last.Average(l => Balls(l.a)) < 2.5 * first.Average(l => Balls(l.a)));
    }
}
