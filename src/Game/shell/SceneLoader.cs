/*
 * Sends a scene change through the fader when one is wanted and alive, else loads at once. The
 * fader calls LoadScene again without the fade once the screen is covered, which does the real
 * load.
 */
using VornBlast.Engine;

namespace VornBlast.Game.Shell;

/// <summary>Scene changes by build index (0 start, 1 menu, 2 level).</summary>
public static class SceneLoader
{
    public static void LoadScene(int sceneIndex, bool useScreenFader)
    {
        if (useScreenFader && ScreenFader.instance is { IsAlive: true } fader)
        {
            fader.GotoScene(sceneIndex);
            return;
        }
        if (useScreenFader) Log.Warn("LoadScene: no screen fader, loading scene " + sceneIndex + " without the fade");
        CurrentHost().Scenes.LoadScene(sceneIndex);
    }

    /// <summary>
    /// The active index is read before the fade begins.
    /// </summary>
    public static void ReloadScene(bool useScreenFader) => LoadScene(CurrentHost().Scenes.activeSceneIndex, useScreenFader);

    static GameHost CurrentHost() => GameHost.Current
        ?? throw new InvalidOperationException("no game host is running on this thread");
}
