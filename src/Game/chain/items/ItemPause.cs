namespace VornBlast.Game.Chain.Items;

/// <summary>Stops every chain for a while.</summary>
public sealed class ItemPause : Item
{
    public override void DoTask()
    {
        base.DoTask();
        SphereController.Pause();
        GameState.EndFlight(flyingSphere);
    }
}
