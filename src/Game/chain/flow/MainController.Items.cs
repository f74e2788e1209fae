using System.Numerics;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain;

/// <summary>Items dropped out of explosions.</summary>
public partial class MainController
{
    public int numItems;
    public float lastItemTime;

    /// <summary>Items actually created (a drop spent at the screen edge counts in <see cref="numItems"/> only).</summary>
    public int numItemsShown { get; private set; }
    public int numItemsHit { get; private set; }

    /// <summary>May drop an item out of an explosion.</summary>
    void SpawnRandomItem(List<Sphere> explodedBalls) => SpawnRandomItem((IReadOnlyList<Sphere>)explodedBalls);

    /// <summary>May drop an item at the middle exploded ball.</summary>
    public void SpawnRandomItem(IReadOnlyList<Sphere> explodedBalls)
    {
        ArgumentNullException.ThrowIfNull(explodedBalls);
        var config = attacks?.itemConfig ?? new ItemConfig();
        int count = explodedBalls.Count;
        if (count == 0 || count < config.minExplodeBalls) return;
        int draw = Rng.Range(0, 100);
        var position = explodedBalls[count / 2].transform.position + new Vector3(0, 0, -0.3f);
        var camera = Host.Camera;
        var verdict = ItemDrop.Decide(config, count, draw, numItems, lastItemTime, Time.time,
            position, camera.halfWidth, camera.orthographicSize);
        if (verdict == ItemDropResult.None) return;
        if (verdict == ItemDropResult.Drop && PlayUtils.instance?.items is { Length: > 0 } templates)
        {
            int i = CUtils.ChooseRandomWithProbs(Rng, Weights(templates.Length));
            Instantiate(templates[i], position);
            numItemsShown++;
        }
        numItems += 1;
        lastItemTime = Time.time;
    }

    /// <summary>An item's effect ran.</summary>
    public void OnItemHit() => numItemsHit++;

    // The drop weights cover the seven templates; a scene with fewer uses the first ones.
    static IReadOnlyList<float> Weights(int count) =>
        count >= ItemDrop.WEIGHTS.Count ? ItemDrop.WEIGHTS : [.. ItemDrop.WEIGHTS.Take(count)];
}
