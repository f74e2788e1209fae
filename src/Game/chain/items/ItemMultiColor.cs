namespace VornBlast.Game;

/// <summary>Turns both of the shooter's balls into multi-colour balls.</summary>
public sealed class ItemMultiColor : Item
{
    public override void DoTask()
    {
        base.DoTask();
        BallShooter.instance?.CreateMultiColors();
    }
}
