using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Chain.Items;

/// <summary>A coin of the coin item's trail; gone when it reaches the coin counter.</summary>
public sealed class Coin : Component
{
    public static readonly Template TEMPLATE = new("coin", go =>
    {
        go.AddComponent<SpriteRenderer>(r => { r.sprite = "coin"; r.size = new(0.4f, 0.4f); r.sortingOrder = 50; });
        go.AddComponent<Coin>();
    });

    public void OnMoveComplete()
    {
        LevelHud.instance?.coins?.Arrived();
        if (IsAlive) Destroy(gameObject);
    }
}
