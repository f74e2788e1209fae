using VornBlast.Engine;

namespace VornBlast.Game;

public partial class MainController
{
    // The level's file did not load: tell the player and go back to the map, on the next frame,
    // once the level's dialog controller has started.
    void OnLevelUnplayable(LevelLoadException error) =>
        Timer.Schedule(this, 0, () => UnplayableLevel.Show(level, error.Message, () => CUtils.LoadScene(GameApp.MAP_SCENE, true)));
}
