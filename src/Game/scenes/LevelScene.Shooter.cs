/*
 * Hands the shooter object it is given straight to BallShooter.Build.
 */
using VornBlast.Engine;

namespace VornBlast.Game;

public static partial class LevelScene
{
    static partial void BuildShooter(GameObject shooter) => BallShooter.Build(shooter);
}
