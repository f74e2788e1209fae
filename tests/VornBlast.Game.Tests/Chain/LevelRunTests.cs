/*
 * Builds whole levels on a headless host and checks what must hold while they run: ball lists,
 * follower links and the colour census agree after every frame, the cannon starts with the level's
 * colours, and draw order follows path order. Controllers, cannon and game state are reached
 * through statics, so each run makes its own host current before it builds a level, and the
 * statics are reset afterwards.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Chain;

public sealed class LevelRunTests : IDisposable
{
    // each test's host is its own and starts fresh
    public void Dispose()
    {
        if (GameHost.Current != null) LevelScene.ResetStatics();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Shipped_level_rolls_its_waves_with_census_and_links_consistent(int level)
    {
        var host = new HeadlessHost(1f / 60f, 7).MadeCurrent();
        var main = LevelScene.Build(host, level);
        int spawnedMax = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Tick();
            // Tallied afresh each frame over both the lists of all paths, because the census is
            // one static count for the level, not one per controller.
            var counts = new int[Sphere.NUM_COLORS];
            foreach (var c in main.sphereControllers)
            {
                spawnedMax = Math.Max(spawnedMax, c.spheres.Count);
                CheckLinks(c, counts);
            }
            for (int k = 0; k < counts.Length; k++)
                Assert.Equal(counts[k], SphereController.CensusCount((Sphere.Type)k));
        }
        // Without this the test could pass on empty paths, where zero balls agree with a zero
        // census.
        Assert.True(spawnedMax >= 10, $"only {spawnedMax} balls on a path");
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void The_cannons_first_balls_are_of_the_levels_colours()
    {
        // levels 1 and 2 use three colours; the cannon fills its slots before the level is read
        foreach (int level in new[] { 1, 2 })
            for (ulong seed = 1; seed <= 10; seed++)
            {
                var host = new HeadlessHost(1f / 60f, seed).MadeCurrent();
                LevelScene.Build(host, level);
                host.Tick();
                foreach (var slot in BallShooter.instance!.slots)
                {
                    Assert.NotNull(slot.sphere);
                    Assert.True((int)slot.sphere.type < 3, $"level {level} seed {seed}: the cannon holds {slot.sphere.type}");
                }
                // Reset inside the loop as well as in Dispose, because this one test builds twenty
                // levels.
                LevelScene.ResetStatics();
            }
    }

    [Fact]
    public void Where_tracks_cross_the_second_paths_balls_and_shadows_are_drawn_over_the_first_paths_balls()
    {
        var host = new HeadlessHost(1f / 60f, 3).MadeCurrent();
        var main = LevelScene.Build(host, 7);   // two paths that cross twice
        host.Tick();
        Assert.Equal(2, main.sphereControllers.Length);
        // Balls without a shadow are left out below, and Max would throw on an empty list.
        Assert.True(host.RunUntil(() => main.sphereControllers.All(c => c.spheres.Count(b => b.look.shadow != null) >= 3), 40f));

        var drawn = host.Rendering.GetDrawList().ToList();
        int Order(Sphere s) => drawn.IndexOf(s.look.renderer!);
        int ShadowOrder(Sphere s) => drawn.IndexOf(s.look.shadow!.GetComponent<SpriteRenderer>()!);
        var lower = main.sphereControllers[0].spheres.Where(s => s.look.shadow != null).ToList();
        var upper = main.sphereControllers[1].spheres.Where(s => s.look.shadow != null).ToList();
        // Highest draw index among the first path's balls: a shadow of the second path must come
        // later still, and its ball after it.
        int lastLower = lower.Max(Order);
        Assert.All(upper, s => Assert.True(ShadowOrder(s) > lastLower && Order(s) > ShadowOrder(s), $"{s} is drawn under the first path"));
    }

    /// <summary>
    /// Checks follower links against list order and adds the path's balls to counts. A null
    /// follower is allowed, since it ends a segment; a hidden ball counts under the colour it
    /// hides, as in the census.
    /// </summary>
    static void CheckLinks(SphereController c, int[] counts)
    {
        for (int i = 0; i < c.spheres.Count; i++)
        {
            var s = c.spheres[i];
            Assert.True(s.IsInPlay, $"destroyed ball {s} still listed");
            if (s.follower is { } f) Assert.Same(f, c.spheres[i + 1]);
            if (BallKinds.IsNormalBall(s)) counts[(int)s.type]++;
            else if (s.type == Sphere.Type.Hidden) counts[(int)s.hiddenType]++;
        }
    }
}
