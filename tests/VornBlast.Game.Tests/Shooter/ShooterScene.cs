using VornBlast.Engine;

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
