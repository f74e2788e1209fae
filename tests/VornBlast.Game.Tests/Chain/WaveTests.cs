/*
 * Checks when waves put balls on a path, how colours are drawn, and what follows when a path is
 * emptied or its front ball nears the hole. The spawning tests run a real level: Start, or the
 * test itself, fills the host and main fields, then RunUntil ticks the host until a condition
 * holds or its time limit is up. The tests of single rules work on a ChainFixture instead and
 * leave those fields unset. Attack settings and delay times are reached through static members, so
 * Dispose resets the level's statics after a test.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Scenes;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>The wave schedule, spawning rules, colour walk and path completion, on a real level start.</summary>
public sealed class WaveTests : IDisposable
{
    /// <summary>
    /// Filled by Start or by the test itself; tests built on ChainFixture must not touch these two
    /// fields, which stay null there.
    /// </summary>
    HeadlessHost host = null!;
    MainController main = null!;

    // each test's host is its own and starts fresh
    public void Dispose()
    {
        // Asks for the current host and not the field, because a ChainFixture test never sets the
        // field.
        if (GameHost.Current != null) LevelScene.ResetStatics();
    }

    /// <summary>
    /// A track 10 long with its start at x = -5, so distances from the start read directly as x +
    /// 5.
    /// </summary>
    static readonly IReadOnlyList<Vector2> Straight = [new(-5, 0), new(5, 0)];

    /// <summary>
    /// Builds a level with the given waves and returns the first path's controller; a test that
    /// needs the second one takes it from main. With two paths both run along the same track. The
    /// host has to be current before the level is built on it, and the two ticks let the
    /// controllers come into being before the list is read.
    /// </summary>
    SphereController Start(ulong seed, int numPaths, params Attack[] waves)
    {
        host = new HeadlessHost(1f / 60f, seed).MadeCurrent();
        main = LevelScene.Build(host, new Attacks
        {
            speed = 0.5f,
            numPaths = numPaths,
            attacks = waves,
            paths = numPaths == 1 ? [Straight] : [Straight, Straight],
        });
        host.Tick(2);
        return main.sphereControllers[0];
    }

    List<T> Types(SphereController c) => c.spheres.ConvertAll(s => s.type);

    [Fact]
    public void Random_wave_of_three_spawns_three_joined_balls_then_a_pusher()
    {
        // Equal bounds fix the ball count at three whatever the seed draws, so the pusher must be
        // the fourth sphere.
        var c = Start(3, 1, new Attack { ballFrom = 3, ballTo = 3 });
        Assert.True(host.RunUntil(() => c.completeSpawning, 10));
        var types = Types(c);
        Assert.Equal(4, types.Count);
        Assert.All(types.Take(3), t => Assert.True(Sphere.IsColorType(t)));
        Assert.Equal(T.Pusher, types[3]);
        // Starts at 1 because the head has nothing ahead to be compared with; each later sphere
        // must name its direct neighbour as leader.
        for (int i = 1; i < 4; i++) Assert.Same(c.spheres[i - 1], c.spheres[i].leader);
    }

    [Fact]
    public void Random_wave_ends_without_pusher_when_the_path_is_emptied_before_it_is_due()
    {
        var c = Start(3, 1, new Attack { ballFrom = 3, ballTo = 3 });
        Assert.True(host.RunUntil(() => c.spheres.Count == 3, 10));
        // Loops over a copy, since destroying a ball takes it out of the list being walked.
        foreach (var s in c.spheres.ToArray()) s.MyDestroy();
        Assert.True(host.RunUntil(() => c.completeSpawning, 2));
        Assert.Empty(c.spheres);
    }

    [Fact]
    public void Random_wave_of_one_adds_the_pusher_once_the_ball_is_a_spacing_from_the_start()
    {
        var c = Start(3, 1, new Attack { ballFrom = 1, ballTo = 1 });
        Assert.True(host.RunUntil(() => c.spheres.Count == 1, 10));
        var first = c.spheres[0];
        float lastDistance = 0;
        // The condition doubles as a probe: it runs between frames, so lastDistance ends up as the
        // ball's distance on the last check before the pusher came.
        Assert.True(host.RunUntil(() =>
        {
            // Without this guard the value would be overwritten on the check that finds the
            // pusher, and the test below for "not yet enough room" would fail.
            if (c.spheres.Count == 1) lastDistance = Vector3.Distance(c.waypoints[0], first.transform.position);
            return c.spheres.Count == 2;
        }, 5));
        Assert.True(lastDistance < SphereController.SPAWN_ROOM);
        float atSpawn = Vector3.Distance(c.waypoints[0], first.transform.position);
        // The upper margin allows for the distance the ball covers between two frames; a pusher
        // that came later than the first chance would land outside it.
        Assert.InRange(atSpawn, SphereController.SPAWN_ROOM, SphereController.SPAWN_ROOM + 0.07f);
        Assert.Equal(T.Pusher, c.spheres[1].type);
        Assert.Same(first, c.spheres[1].leader);
    }

    [Fact]
    public void Spawn_waits_below_052_joins_below_104_and_starts_a_segment_from_104()
    {
        var c = Start(5, 1, new Attack { listBalls = "1 2 3 4" });
        GameState.pauseGame = true; // nothing moves by itself: the test places the balls
        Assert.True(host.RunUntil(() => c.spheres.Count == 1, 10));
        var b0 = c.spheres[0];
        // 0.3 is under 0.52, so five frames pass without a spawn.
        Put(c, b0, 0.3f);
        host.Tick(5);
        Assert.Single(c.spheres);

        // 0.7 lies between 0.52 and 1.04: there is room for a ball, and it is close enough to join
        // b0 as its follower.
        Put(c, b0, 0.7f);
        host.Tick(2);
        Assert.Equal(2, c.spheres.Count);
        Assert.Same(b0, c.spheres[1].leader);

        // The rule looks at the last ball, not the head: 2.0 less one spacing of 0.52 gives 1.48,
        // which is past 1.04, so the third ball starts a segment of its own.
        Put(c, b0, 2.0f); // its follower is then 1.48 from the start
        host.Tick(2);
        Assert.Equal(3, c.spheres.Count);
        Assert.True(c.spheres[2].isHeader);
        Assert.Equal(new[] { T.Sphere1, T.Sphere2, T.Sphere3 }, Types(c));

        // The third ball is now the last one, so it is the one to move; 0.8 is again in the
        // joining range.
        Put(c, c.spheres[2], 0.8f);
        host.Tick(2);
        // The last token's ball, and the closing pusher at once behind it whatever the room.
        Assert.Equal(new[] { T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher }, Types(c));
        Assert.Same(c.spheres[3], c.spheres[4].leader);
        GameState.pauseGame = false;
    }

    [Fact]
    public void Explicit_wave_draws_n_from_the_level_colours_and_puts_ice_on_the_ball()
    {
        // Built here because Start offers no way to set numColors.
        host = new HeadlessHost(1f / 60f, 9).MadeCurrent();
        main = LevelScene.Build(host, new Attacks
        {
            numColors = 2,
            attacks = [new Attack { listBalls = "ni2 n n n n n n n" }],
            paths = [Straight],
        });
        var c = (SphereController?)null;
        // The controller may not exist on the first checks, so the condition looks it up again
        // each time and leaves it in c.
        Assert.True(host.RunUntil(() => (c = main.sphereControllers.FirstOrDefault()) is { completeSpawning: true }, 10));
        host.Tick();
        // Takes eight to leave out the closing pusher, whose type is no colour; with two level
        // colours the types must be 0 or 1.
        Assert.All(c!.spheres.Take(8), s => Assert.InRange((int)s.type, 0, 1));
        Assert.Equal(2, c.spheres[0].iceLayer);
        Assert.Equal("ice_2", c.spheres[0].look.iceCover!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(T.Pusher, c.spheres[^1].type);
    }

    /// <summary>
    /// Puts a ball at a distance along the path from its first waypoint. Position and pathIndex are
    /// set together, as the index must name the stretch of path the ball now stands on. A distance
    /// for which GetPosition has no result makes this throw.
    /// </summary>
    static void Put(SphereController c, Sphere s, float distance)
    {
        var w = c.waypoints;
        var p = c.GetPosition(w[0], 0, 1, distance, out int index)!.Value;
        s.transform.position = p;
        s.pathIndex = index;
    }

    [Fact]
    public void Wave_delay_on_an_empty_path_ends_after_one_wait_and_a_second()
    {
        // The second wave's delay of 10 is far above the time accepted below, so the test passes
        // only if emptying the path cuts the delay short.
        var c = Start(1, 1, new Attack { listBalls = "1" }, new Attack { listBalls = "2", delay = 10 });
        Assert.True(host.RunUntil(() => c.spheres.Count == 2, 10)); // ball and pusher: the first wave is done
        // Read before the balls go, so the measured time runs from the start of the delay and not
        // from the emptying.
        float delayStart = SphereController.beginDelayTime;
        foreach (var s in c.spheres.ToArray()) s.MyDestroy();
        Assert.True(host.RunUntil(() => c.spheres.Count > 0, 5));
        Assert.InRange(host.Time.time - delayStart, 1.2f, 1.25f);
        Assert.Equal(T.Sphere2, c.spheres[0].type);
    }

    [Fact]
    public void First_wave_of_the_second_path_starts_four_to_seven_whole_seconds_later()
    {
        var seen = new HashSet<int>();
        // Several seeds are needed because the extra delay is random: one run can show that it is
        // in range, but not that it varies.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var c0 = Start(seed, 2, new Attack { listBalls = "1 2" }); // a fresh host each time
            var c1 = main.sphereControllers[1];
            Assert.True(host.RunUntil(() => c0.spheres.Count > 0, 10));
            float t0 = host.Time.time;
            Assert.True(host.RunUntil(() => c1.spheres.Count > 0, 10));
            float late = host.Time.time - t0;
            int whole = (int)MathF.Round(late);
            Assert.InRange(whole, 4, 7);
            // 0.04 s is a little over two frames of 1/60 s, enough for frame rounding but far from
            // half a second.
            Assert.True(MathF.Abs(late - whole) < 0.04f, $"{late} s is not a whole number of seconds");
            seen.Add(whole);
        }
        Assert.True(seen.Count >= 2, "the extra delay never varies");
    }

    /// <summary>
    /// In these cases a second path halves the time (7.0 to 3.5, 5.0 to 2.5), and ten balls in
    /// place of five shorten it as well.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 7.0f)]
    [InlineData(1, 10, 5.0f)]
    [InlineData(2, 5, 3.5f)]
    [InlineData(2, 10, 2.5f)]
    public void Slow_down_time_depends_on_paths_and_crowding(int numPaths, int balls, float expected)
    {
        using var f = new ChainFixture();
        SphereController.attacks = SphereController.attacks with { numPaths = numPaths };
        f.Segment(9f, 0f, Enumerable.Repeat(T.Sphere1, balls).ToArray());
        Assert.Equal(expected, f.controller.GetSlowDownTime());
    }

    /// <summary>
    /// Two separate ways to rule out repeats: a coefficient of 0 although runs of four are allowed,
    /// and a run limit of 1 although the coefficient is high.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(200, 1)]
    public void Colour_walk_never_repeats_when_repeats_are_impossible(int sameBallCoef, int maxSameBalls)
    {
        using var f = new ChainFixture(numColors: 3);
        SphereController.attacks = SphereController.attacks with { sameBallCoef = sameBallCoef, maxSameBalls = maxSameBalls };
        int previous = SphereController.GetNormalRandom();
        for (int i = 0; i < 2000; i++)
        {
            int next = SphereController.GetNormalRandom();
            Assert.NotEqual(previous, next);
            Assert.InRange(next, 0, 2);
            previous = next;
        }
    }

    /// <summary>
    /// An even draw would repeat half the time with two colours and a fifth of the time with five.
    /// One band for all three counts shows that the repeat rate does not come from the number of
    /// colours.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(2)]
    public void Colour_walk_repeats_about_a_third_of_the_time_and_never_beyond_the_limit(int numColors)
    {
        using var f = new ChainFixture(numColors: numColors);
        int previous = SphereController.GetNormalRandom(), run = 1, repeats = 0, longest = 1;
        const int draws = 6000;
        for (int i = 0; i < draws; i++)
        {
            int next = SphereController.GetNormalRandom();
            Assert.InRange(next, 0, numColors - 1);
            // run counts the balls in the current streak, its first one included: draws 2, 2, 2
            // give run 3 but only 2 repeats.
            if (next == previous) { repeats++; run++; } else run = 1;
            longest = Math.Max(longest, run);
            previous = next;
        }
        Assert.True(longest <= 4, $"{longest} equal colours in a row");
        // Of 6000 draws, 1560 to 2160 may repeat the one before.
        Assert.InRange(repeats / (double)draws, 0.26, 0.36);
    }

    [Fact]
    public void Path_finishes_once_after_spawning_with_end_bonuses_along_the_rest_of_the_path()
    {
        using var f = new ChainFixture();
        var main = f.AddMain();
        var ball = f.Segment(2f, 0f, T.Sphere1)[0];
        f.Settle();
        // The path is now empty but spawning is not complete, so it must not count as finished.
        ball.MyDestroy();
        Assert.Equal(0, main.numCompletePaths);

        var last = f.Segment(2f, 0f, T.Sphere2)[0];
        f.Settle();
        f.controller.completeSpawning = true;
        float now = f.host.Time.time;
        // Worked out while the ball still stands, because the bonuses start from its position and
        // path index.
        var expected = f.controller.EndBonusPositions(last.transform.position, last.pathIndex);
        last.MyDestroy();
        Assert.Equal(1, main.numCompletePaths);
        Assert.Equal(5, expected.Count); // the ball's spot, then every 2.0 up to the hole 8 away
        // One second plus 0.2 for each of the five bonuses puts completion 2 s after the ball
        // goes; the 3 s run below passes that point.
        Assert.Equal(now + 1.0f + 0.2f * expected.Count, main.completeTime, 3);
        f.host.RunFor(3f);
        Assert.Equal(1000 * expected.Count, f.Score);
        Assert.Equal(1, main.numCompletePaths);
        Assert.True(main.isWin);
    }

    [Fact]
    public void Smoke_shows_within_a_check_of_the_front_ball_nearing_the_hole_and_goes_again()
    {
        using var f = new ChainFixture();
        var ball = f.Segment(2f, 0f, T.Sphere1)[0];
        f.Settle();
        f.host.RunFor(2.5f);
        Assert.Null(f.controller.smokeHole);
        // The ball itself has 1.8 to go on the track of 10, but the distance is counted from its
        // waypoint.
        ChainFixture.Place(ball, 8.2f); // 2.0 left from its waypoint
        f.host.RunFor(0.31f);
        Assert.NotNull(f.controller.smokeHole);
        // Kept apart because the controller drops its reference later, and the object must then be
        // shown to be destroyed too.
        var smoke = f.controller.smokeHole!;
        Assert.Equal(new Vector3(5, 0, -0.4f), smoke.transform.position);
        ChainFixture.Place(ball, 6.9f);
        f.host.RunFor(0.31f);
        Assert.Null(f.controller.smokeHole);
        Assert.False(smoke.IsAlive);
    }
}
