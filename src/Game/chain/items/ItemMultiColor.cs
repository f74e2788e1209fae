using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain.Items;

/// <summary>Turns both of the shooter's balls into multi-colour balls.</summary>
public sealed class ItemMultiColor : Item
{
    public override void DoTask()
    {
        base.DoTask();
        if (BallShooter.instance is { } shooter)
        {
            shooter.conversionFlight = flyingSphere; // the hit's flight ends with the conversion
            shooter.CreateMultiColors();
        }
    }
}
