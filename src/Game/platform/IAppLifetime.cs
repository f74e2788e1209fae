namespace VornBlast.Game.Platform;

/// <summary>The application's own end: the host closes its window after the current frame.</summary>
public interface IAppLifetime
{
    void Quit();
}
