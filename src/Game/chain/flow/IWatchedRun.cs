namespace VornBlast.Game.Chain.Flow;

/// <summary>A host that shows a recorded run rather than playing one: the level's end is its own
/// to show, and nothing is paid, stored or asked of the ads.</summary>
public interface IWatchedRun
{
    void ShowEnd(int level, bool won, int score);
}
