using VornBlast.Engine;

namespace VornBlast.Game.Tests.Levels;

/// <summary>The counted part of the play state: balls in flight and joining, and backward effects.</summary>
public class GameStateTests
{
    // Each test has a host of its own: the play state is the host's.
    readonly HeadlessHost host = new HeadlessHost(1f / 60f, 1).MadeCurrent();

    public GameStateTests() => GameState.Init();

    [Fact]
    public void Same_state_twice_needs_two_ends()
    {
        GameState.BeginFlying();
        GameState.BeginFlying();
        GameState.EndFlying();
        Assert.False(GameState.IsNormal());
        GameState.EndFlying();
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void End_removes_only_its_own_state_and_ignores_absent_ones()
    {
        GameState.BeginFlying();
        GameState.BeginJoining();
        GameState.EndBackwarding();
        Assert.False(GameState.IsBackwarding());
        Assert.True(GameState.IsJoining());
        Assert.Equal(GameState.State.Joining, GameState.GetLastState());

        GameState.EndFlying();
        Assert.True(GameState.IsJoining());
        GameState.EndJoining();
        GameState.EndJoining();
        Assert.True(GameState.IsNormal());
        Assert.Equal(GameState.State.Normal, GameState.GetLastState());
    }

    [Fact]
    public void Ending_removes_the_first_entry_so_later_ones_keep_their_order()
    {
        GameState.BeginFlying();
        GameState.BeginJoining();
        GameState.BeginFlying();
        GameState.EndFlying();
        Assert.Equal([GameState.State.Normal, GameState.State.Joining, GameState.State.Flying], GameState.states);
    }

    [Fact]
    public void Backward_effects_overlap_and_each_holds_the_state_until_it_ends()
    {
        GameState.BeginBackwarding();
        GameState.BeginBackwarding();
        GameState.EndBackwarding();
        Assert.True(GameState.IsBackwarding());
        Assert.False(GameState.IsNormal());
        Assert.Contains(GameState.State.Backwarding, GameState.Describe());
        GameState.EndBackwarding();
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Pause_flag_does_not_touch_the_state_stack()
    {
        GameState.pauseGame = true;
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Init_drops_every_activity()
    {
        GameState.BeginFlying();
        GameState.BeginBackwarding();
        GameState.Init();
        Assert.True(GameState.IsNormal());
        Assert.False(GameState.IsBackwarding());
    }

    [Fact]
    public void Each_host_has_its_own_play_state()
    {
        GameState.BeginFlying();
        var other = new HeadlessHost(1f / 60f, 2).MadeCurrent();
        Assert.True(GameState.IsNormal());
        host.MakeCurrent();
        Assert.False(GameState.IsNormal());
        GC.KeepAlive(other);
    }
}
