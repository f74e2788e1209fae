namespace VornBlast.Game;

/// <summary>The application's own end: the host closes its window after the current frame.</summary>
public interface IAppLifetime
{
    void Quit();
}
