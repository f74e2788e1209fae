/*
 * Checks that the play state follows from who holds an activity at the moment: balls in flight,
 * balls joining and backward effects. The constructor needs a current headless host before it
 * calls Init, because the static GameState calls act on whichever host is current. Each test
 * begins and ends activities through those calls and reads the outcome from the Is queries or
 * Describe. Ends are matched by carrier, so an activity stops only when the ball or effect handle
 * that began it is passed back.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain;

namespace VornBlast.Game.Tests.Levels;

/// <summary>The play state read off its carriers: balls in flight and joining, and backward effects.</summary>
public class GameStateTests
{
    // Each test has a host of its own: the play state is the host's.
    readonly HeadlessHost host = new HeadlessHost(1f / 60f, 1).MadeCurrent();

    /// <summary>
    /// The field initializer has run by now, so Init resets the state of this test's own host.
    /// </summary>
    public GameStateTests() => GameState.Init();

    Sphere Ball(string name) => new GameObject(name, host).AddComponent<Sphere>();

    [Fact]
    public void Each_ball_holds_its_own_flight_and_ending_one_twice_leaves_the_other_flying()
    {
        var shot = Ball("shot");
        var bomb = Ball("bomb");
        GameState.BeginFlight(shot);
        GameState.BeginFlight(bomb);
        GameState.BeginFlight(shot); // a ball flies once, however often it is told
        GameState.EndFlight(shot);
        // Shot holds nothing any more, so this second end must not take bomb's flight with it.
        GameState.EndFlight(shot);
        Assert.False(GameState.IsNormal());
        Assert.True(GameState.IsFlying());
        Assert.True(GameState.IsInFlight(bomb));
        GameState.EndFlight(bomb);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Ending_what_a_ball_does_not_hold_ends_nothing()
    {
        var shot = Ball("shot");
        var joiner = Ball("joiner");
        GameState.BeginFlight(shot);
        GameState.BeginJoin(joiner);
        GameState.EndJoin(shot);
        GameState.EndFlight(joiner);
        GameState.EndFlight(null);
        // This handle never came from BeginBackwarding, so it matches no running effect and ending
        // it changes nothing, like ending null.
        GameState.EndBackwarding(new GameState.BackwardEffect());
        Assert.Equal((true, true, false), (GameState.IsFlying(), GameState.IsJoining(), GameState.IsBackwarding()));

        GameState.EndFlight(shot);
        Assert.True(GameState.IsJoining());
        GameState.EndJoin(joiner);
        GameState.EndJoin(joiner);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void The_report_lists_one_entry_per_carrier_after_the_base()
    {
        GameState.BeginFlight(Ball("a"));
        GameState.BeginJoin(Ball("b"));
        GameState.BeginFlight(Ball("c"));
        GameState.BeginBackwarding();
        // Entries are grouped by kind, not by begin order: c took off after b began joining, yet
        // both Flying entries precede Joining.
        Assert.Equal([GameState.State.Normal, GameState.State.Flying, GameState.State.Flying, GameState.State.Joining, GameState.State.Backwarding],
            GameState.Describe());
    }

    [Fact]
    public void Backward_effects_overlap_and_each_holds_the_state_until_its_own_end()
    {
        var first = GameState.BeginBackwarding();
        var second = GameState.BeginBackwarding();
        GameState.EndBackwarding(first);
        // Repeating the first handle must not use up the hold of the second effect.
        GameState.EndBackwarding(first);
        Assert.True(GameState.IsBackwarding());
        Assert.False(GameState.IsNormal());
        Assert.Contains(GameState.State.Backwarding, GameState.Describe());
        GameState.EndBackwarding(second);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Pause_flag_does_not_touch_the_play_state()
    {
        GameState.pauseGame = true;
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Init_drops_every_activity()
    {
        GameState.BeginFlight(Ball("shot"));
        GameState.BeginJoin(Ball("joiner"));
        GameState.BeginBackwarding();
        GameState.Init();
        Assert.True(GameState.IsNormal());
        Assert.False(GameState.IsBackwarding());
    }

    [Fact]
    public void Each_host_has_its_own_play_state()
    {
        GameState.BeginFlight(Ball("shot"));
        var other = new HeadlessHost(1f / 60f, 2).MadeCurrent();
        Assert.True(GameState.IsNormal());
        // Going back to the first host shows its flight still held, so Init or queries on one host
        // leave the other's state alone.
        host.MakeCurrent();
        Assert.False(GameState.IsNormal());
        GC.KeepAlive(other);
    }
}
