using System.Numerics;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Chain.Items;

/// <summary>Sends a trail of coins to the level bar's coin counter, and pays them into the player's
/// coins: a find that could not be spent would be no find.</summary>
public sealed class ItemCoin : Item
{
    /// <summary>Coins one coin item pays.</summary>
    public const int COINS = 10;

    public override void DoTask()
    {
        var begin = transform.position;
        base.DoTask();
        LevelCoins.Collect(COINS);
        var utils = PlayUtils.instance;
        var spawner = MainController.instance?.GetComponent<SpawnAndMoveObjects>();
        if (utils?.coinMoveTarget is { } anchor && anchor.gameObject.IsAlive && spawner != null)
        {
            var target = anchor.position;
            var control = SpawnAndMoveObjects.ControlPoint(begin, target);
            var back = new Vector3(0, 0, -1);
            spawner.Run([begin + back, control + back, target + back], Coin.TEMPLATE);
        }
        GameState.EndFlight(flyingSphere);
    }
}
