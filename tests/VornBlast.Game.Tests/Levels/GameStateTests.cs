namespace VornBlast.Game.Tests.Levels;

[Collection("Game statics")]
public class GameStateTests
{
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
        GameState.BeginReversing();
        GameState.BeginJoining();
        GameState.EndBackwarding();
        GameState.EndReplacingPusher();
        Assert.True(GameState.IsReversing());
        Assert.True(GameState.IsJoining());
        Assert.Equal(GameState.State.Joining, GameState.GetLastState());

        GameState.EndReversing();
        Assert.False(GameState.IsReversing());
        Assert.True(GameState.IsJoining());
        GameState.EndJoining();
        GameState.EndJoining();
        Assert.True(GameState.IsNormal());
        Assert.Equal(GameState.State.Normal, GameState.GetLastState());
    }

    [Fact]
    public void Ending_removes_the_first_entry_so_later_ones_keep_their_order()
    {
        GameState.BeginBackwarding();
        GameState.BeginReplacingPusher();
        GameState.BeginBackwarding();
        GameState.EndBackwarding();
        Assert.Equal(
            [GameState.State.Normal, GameState.State.ReplacingPusher, GameState.State.Backwarding],
            GameState.states);
        Assert.True(GameState.IsBackwarding());
        Assert.True(GameState.IsReplacingPusher());
    }

    [Fact]
    public void Pause_flag_does_not_touch_the_state_stack()
    {
        GameState.pauseGame = true;
        try
        {
            Assert.True(GameState.IsNormal());
        }
        finally
        {
            GameState.pauseGame = false;
        }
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
}
