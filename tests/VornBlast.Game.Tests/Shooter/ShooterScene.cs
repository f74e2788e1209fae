using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Shooter;

/// <summary>What a shooter needs from the level scene besides itself: the ball catalogue.</summary>
static class ShooterScene
{
    public static void CreateCatalogue(GameHost host)
    {
        LevelScene.ResetStatics();
        new GameObject("PlayUtils", host).AddComponent<PlayUtils>();
    }
}
