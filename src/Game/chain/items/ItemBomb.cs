namespace VornBlast.Game;

/// <summary>Turns the shooter's current ball into a bomb.</summary>
public sealed class ItemBomb : Item
{
    public override void DoTask()
    {
        base.DoTask();
        BallShooter.instance?.CreateBomb();
    }
}
