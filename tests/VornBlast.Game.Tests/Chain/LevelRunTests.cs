using VornBlast.Engine;

namespace VornBlast.Game.Tests.Chain;

public sealed class LevelRunTests : IDisposable
{
    public LevelRunTests()
    {
        CPrefs.Reset();
        MainController.ResetEvents();
    }

    public void Dispose() => LevelScene.ResetStatics();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Shipped_level_rolls_its_waves_with_census_and_links_consistent(int level)
    {
        var host = new HeadlessHost(1f / 60f, 7);
        var main = LevelScene.Build(host, level);
        int spawnedMax = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Tick();
            var counts = new int[Sphere.NUM_COLORS];
            foreach (var c in main.sphereControllers)
            {
                spawnedMax = Math.Max(spawnedMax, c.spheres.Count);
                CheckLinks(c, counts);
            }
            for (int k = 0; k < counts.Length; k++)
                Assert.Equal(counts[k], SphereController.CensusCount((Sphere.Type)k));
        }
        Assert.True(spawnedMax >= 10, $"only {spawnedMax} balls on a path");
        Assert.True(GameState.IsNormal());
    }

    static void CheckLinks(SphereController c, int[] counts)
    {
        for (int i = 0; i < c.spheres.Count; i++)
        {
            var s = c.spheres[i];
            Assert.True(s.IsInPlay, $"destroyed ball {s} still listed");
            if (s.follower is { } f) Assert.Same(f, c.spheres[i + 1]);
            if (Vantor.Utils.IsNormalBall(s)) counts[(int)s.type]++;
            else if (s.type == Sphere.Type.Hidden) counts[(int)s.hiddenType]++;
        }
    }
}
