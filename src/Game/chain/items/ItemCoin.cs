using System.Numerics;

namespace VornBlast.Game;

/// <summary>Sends a trail of coins to the coin counter. It credits nothing: balances are the backend's.</summary>
public sealed class ItemCoin : Item
{
    public override void DoTask()
    {
        var begin = transform.position;
        base.DoTask();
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
