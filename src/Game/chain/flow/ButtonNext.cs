/*
 * Moves the player on from the level held by the main controller by unpausing, making the
 * following number current and loading the level scene. The static check tells callers such as the
 * rewards panel whether that following level exists, since the click itself doesn't test it.
 */
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The complete dialog's next button: the level after the one just won.</summary>
public sealed class ButtonNext : SoundButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (MainController.instance is not { } main) return;
        GameState.pauseGame = false;
        LevelController.SetCurrentLevel(main.level + 1);
        SceneLoader.LoadScene(GameApp.LEVEL_SCENE, true);
    }

    /// <summary>Whether a level follows <paramref name="level"/> among the level files.</summary>
    public static bool HasNext(int level, string? levelsDirectory)
    {
        try
        {
            // Only the very next number counts: with levels 1, 2 and 4, level 2 has no next.
            return LevelLoader.LevelNumbers(levelsDirectory ?? LevelLoader.LevelsDirectory).Contains(level + 1);
        }
        catch (DirectoryNotFoundException)
        {
            return false;
        }
    }
}
