using VornBlast.Engine;

namespace VornBlast.Game;

public partial class MainController
{
    // Shown on the next frame, once the level's dialog controller has started.
    partial void OnLevelUnplayable(LevelLoadException error) =>
        Timer.Schedule(this, 0, () => UnplayableLevel.Show(level, error.Message, () => CUtils.LoadScene(GameApp.MAP_SCENE, true)));
}
