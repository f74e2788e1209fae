/*
 * Checks that the simulator's Invariants report broken rules and stay quiet on sound play. Each
 * test builds level 1 and runs six seconds that must pass clean, so a later message can only come
 * from the damage done next. RunFor feeds every frame to the same Invariants object, which needs
 * the unbroken sequence to notice that nothing has moved for a while.
 */
using VornBlast.Engine;
using VornBlast.Sim;
using VornBlast.Game.Chain;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Shooter;

public sealed class InvariantTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes every run play out the same way.
    /// </summary>
    readonly HeadlessHost host = new HeadlessHost(seed: 3).MadeCurrent();
    readonly Invariants invariants = new();

    public InvariantTests()
    {
        CPrefs.Reset();
        LevelScene.Build(host, 1);
    }

    /// <summary>
    /// Returns the first broken rule's message and stops there, or null if all frames pass; 6
    /// seconds means 360 ticks.
    /// </summary>
    string? RunFor(float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Tick();
            if (invariants.Check(host.FrameTime) is { } broken) return broken;
        }
        return null;
    }

    // a ball held in flight that never moves: a flight nothing ends
    static Sphere StuckBall() => new GameObject("Stuck").AddComponent<Sphere>();

    /// <summary>
    /// Each row holds a label, the damage and a piece of the expected message. The damage is a
    /// delegate because the level it acts on exists only once the test runs.
    /// </summary>
    public static TheoryData<string, Action, string> Breaks => new()
    {
        { "census", () => SphereController.currentTypes[0].number += 1, "census says" },
        { "census entry", () => SphereController.currentTypes.Add(new SphereType(Sphere.Type.Sphere5, 1)), "census" },
        { "census gap", () => SphereController.currentTypes.RemoveAt(0), "census misses" },
        { "stuck flight", () => GameState.BeginFlight(StuckBall()), "nothing has moved" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_rule_is_found(string what, Action breakIt, string expected)
    {
        Assert.Null(RunFor(6f)); // the first wave is on the path and play is sound
        breakIt();
        // One second beyond the quiet limit, so the stuck flight has time to be reported; the
        // census rows can fail sooner.
        var found = RunFor(Invariants.QUIET_LIMIT + 1f);
        Assert.True(found?.Contains(expected), $"{what}: {found ?? "nothing found"}");
    }

    [Fact]
    public void A_long_bomb_rain_is_motion_while_its_bombs_fall_and_a_stuck_flight_once_it_is_over()
    {
        Assert.Null(RunFor(6f));
        var rain = PlayUtils.instance!;
        // A count above zero is taken as motion, so the same stuck flight goes unreported until
        // the count drops again.
        rain.numDroppingBomb++; // a rain whose falling bomb holds a flight for a while
        GameState.BeginFlight(StuckBall());
        Assert.Null(RunFor(Invariants.QUIET_LIMIT + 1f));
        rain.numDroppingBomb--;
        Assert.Contains("nothing has moved", RunFor(Invariants.QUIET_LIMIT + 1f));
    }

    [Fact]
    public void A_link_that_skips_a_ball_is_found()
    {
        Assert.Null(RunFor(6f));
        var list = MainController.instance!.sphereControllers[0].spheres;
        var front = list[0];
        var third = list[2];
        // The third ball's leader should be the second; pointing it at the front skips one. Check
        // follows without a tick, so play cannot touch the link first.
        third.leader = front;
        Assert.Contains("not directly", invariants.Check(host.FrameTime));
    }

    public void Dispose()
    {
        LevelScene.ResetStatics();
        CPrefs.Reset();
    }
}
