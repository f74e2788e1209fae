using System.Numerics;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain;

/// <summary>What the chain asks of the cannon. <see cref="BallShooter"/> implements it; the chain
/// reaches it through <see cref="BallShooter.instance"/> and does nothing while there is none.</summary>
public interface IChainShooter
{
    /// <summary>Prepares the cannon for the level (aim mode, position, first balls).</summary>
    void SetUp(Attacks attacks);

    /// <summary>The colours on the chains changed: refresh the loaded balls.</summary>
    void UpdateBalls();

    /// <summary>Direction the cannon points; balls in the slots and in flight spin along it.</summary>
    Vector3 currentDirection { get; }
}
