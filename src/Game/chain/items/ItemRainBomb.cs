/*
 * On a hit, starts a bomb rain that runs on PlayUtils, outliving this item.
 */
namespace VornBlast.Game.Chain.Items;

/// <summary>Rains bombs onto the chains.</summary>
public sealed class ItemRainBomb : Item
{
    public override void DoTask()
    {
        base.DoTask();
        GameState.EndFlight(flyingSphere);
        PlayUtils.instance?.StartRainBomb();
    }
}
