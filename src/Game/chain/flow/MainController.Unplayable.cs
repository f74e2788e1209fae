using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain;

public partial class MainController
{
    // The level's file did not load: tell the player and go back to the map, on the next frame,
    // once the level's dialog controller has started.
    void OnLevelUnplayable(LevelLoadException error) =>
        Timer.Schedule(this, 0, () => UnplayableLevel.Show(level, error.Message, () => SceneLoader.LoadScene(GameApp.MAP_SCENE, true)));
}
