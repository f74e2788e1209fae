using VornBlast.Engine;
using VornBlast.Game.Backend.Leaderboard;

namespace VornBlast.Game.Scenes.Home;

// The header's leaderboard button opens the tournament screen.
public static partial class FeaturePanels
{
    static partial void BuildLeaderboardPanel(Transform parent, ref GameObject? panel) =>
        panel = LeaderboardScreen.Build(parent).gameObject;
}
