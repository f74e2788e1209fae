namespace VornBlast.Game;

/// <summary>Base of the scene objects that talk to the game's configuration server.</summary>
public class ConnectServer
{
    public string rootUrl = "";
    public string versionAPI = "1";
}
