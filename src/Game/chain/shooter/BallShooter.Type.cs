using VornBlast.Engine;
namespace VornBlast.Game.Chain.Shooter;

/// <summary>How the cannon aims. The shooter component lives in another part of this class.</summary>
public partial class BallShooter
{
    public static BallShooter? instance { get => HostSlot<BallShooter>.Value; internal set => HostSlot<BallShooter>.Value = value; }

    public enum Type
    {
        /// <summary>The cannon stands at the level's cannon position and turns to the touch.</summary>
        Rotate = 0,
        /// <summary>The cannon slides along the bottom to the touch x and fires straight up.</summary>
        Up = 1,
        /// <summary>Handled exactly like <see cref="Up"/>.</summary>
        Down = 2,
    }
}
