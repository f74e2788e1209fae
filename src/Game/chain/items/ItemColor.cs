namespace VornBlast.Game;

/// <summary>Turns the shooter's current ball into a colour changer.</summary>
public sealed class ItemColor : Item
{
    public override void DoTask()
    {
        base.DoTask();
        BallShooter.instance?.CreateColor();
    }
}
