using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain.Items;

/// <summary>Turns the shooter's current ball into a colour changer.</summary>
public sealed class ItemColor : Item
{
    public override void DoTask()
    {
        base.DoTask();
        if (BallShooter.instance is { } shooter)
        {
            shooter.conversionFlight = flyingSphere; // the hit's flight ends with the conversion
            shooter.CreateColor();
        }
    }
}
