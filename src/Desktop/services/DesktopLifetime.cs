using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Services;

/// <summary>The game asks to end (the quit dialog's yes): the loop stops after this frame and the tear-down saves.</summary>
internal sealed class DesktopLifetime : IAppLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
