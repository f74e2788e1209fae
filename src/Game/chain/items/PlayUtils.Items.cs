using System.Collections;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Items;

namespace VornBlast.Game.Chain;

/// <summary>The bomb rain: up to six bombs onto the chains, 0.6 s apart.</summary>
public partial class PlayUtils
{
    const int RAIN_BOMBS = 6;
    const float RAIN_SPACING = 0.6f;
    const float RAIN_FALL_TIME = 0.7f;
    static readonly Vector3 RAIN_START_OFFSET = new(-3, 8, -4);

    /// <summary>Bombs of the rain dropped so far in this level (statistics and tests).</summary>
    public int numRainBombsDropped { get; private set; }

    /// <summary>Starts a bomb rain on this object (it stops with the level).</summary>
    public Routine StartRainBomb() => StartRoutine(RainBomb());

    /// <summary>Ball positions of every chain, interleaved front first.</summary>
    List<Vector3> GetPositions()
    {
        var chains = new List<IReadOnlyList<Vector3>>();
        if (MainController.instance is { } main)
            foreach (var c in main.sphereControllers)
            {
                var list = new List<Vector3>();
                if (c != null)
                    foreach (var s in c.spheres)
                        list.Add(s.transform.position);
                chains.Add(list);
            }
        return RainTargets.Interleave(chains);
    }

    /// <summary>The rain's routine; the caller starts it on this object. Firing waits while it runs.</summary>
    public IEnumerator RainBomb()
    {
        numDroppingBomb += 1;
        float lastBombTime = 0;
        int dropped = 0;
        while (GetTotalBalls() > 0)
        {
            if (!GameState.IsNormal() || Time.time - lastBombTime < RAIN_SPACING)
            {
                yield return Wait.Seconds(0.1f);
                continue;
            }
            var positions = GetPositions();
            if (positions.Count == 0)
            {
                yield return Wait.Seconds(0.1f);
                continue;
            }
            DropBomb(positions[RainTargets.PickIndex(Rng, positions.Count)]);
            lastBombTime = Time.time;
            if (++dropped == RAIN_BOMBS) break;
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(RAIN_SPACING);
        numDroppingBomb -= 1;
    }

    void DropBomb(Vector3 target)
    {
        var go = Instantiate(rainBomb ?? bomb, target + RAIN_START_OFFSET);
        numRainBombsDropped++;
        ChainEvents.PlaySound("FireBall", 0.5f);
        var landing = go.GetComponent<RainBombLanding>() ?? go.AddComponent<RainBombLanding>();
        landing.Fall(target, RAIN_FALL_TIME);
    }
}
