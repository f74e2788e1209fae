using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Shell;

public sealed class RecordingLifetime : IAppLifetime
{
    public int quits;
    /// <summary>Whether the store had been saved by the time quit was asked for.</summary>
    public Func<bool>? savedCheck;
    public bool savedBeforeQuit;

    public void Quit()
    {
        quits++;
        savedBeforeQuit = savedCheck?.Invoke() ?? false;
    }
}
