using VornBlast.Engine;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>"Quit the game?": yes saves the settings store and asks the platform to close the window.</summary>
public sealed class QuitGameDialog : YesNoDialog
{
    public override void Start()
    {
        base.Start();
        onYesClick = Quit;
    }

    static void Quit()
    {
        CPrefs.Save();
        if (ShellServices.lifetime is { } lifetime) lifetime.Quit();
        else Log.Warn("QuitGameDialog: no application lifetime to quit through");
    }
}
