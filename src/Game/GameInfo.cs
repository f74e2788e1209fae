namespace VornBlast.Game;

public static class GameInfo
{
    public const string Name = "VornBlast.Game";
    /// <summary>The version of the game's play. A replay plays back only on the version that recorded
    /// it, so this changes whenever a level, a rule or the engine's stepping changes what a run does.</summary>
    public const string Version = "1.0.0";
}
