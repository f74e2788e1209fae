namespace VornBlast.Game.Chain.Items;

/// <summary>Runs every chain backwards for a moment; unlike the booster it may stack on a running one.</summary>
public sealed class ItemBackward : Item
{
    public override void DoTask()
    {
        base.DoTask();
        SphereController.Backward();
        GameState.EndFlight(flyingSphere);
    }
}
