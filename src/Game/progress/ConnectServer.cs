using VornBlast.Engine;

namespace VornBlast.Game.Progress;

/// <summary>Base of the scene objects that talk to the game's configuration server.</summary>
public class ConnectServer : Component
{
    public string rootUrl = "";
    public string versionAPI = "1";
}
