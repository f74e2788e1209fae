namespace VornBlast.Game;

/// <summary>Opens an address in the system's browser (or store app).</summary>
public interface IBrowser
{
    void OpenUrl(string url);
}
