using System.Collections;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain;

/// <summary>The pause and backward effects, the warning smoke at the hole and the end-of-path bonus.</summary>
public partial class SphereController
{
    /// <summary>Below this remaining path length of the front ball the hole smokes.</summary>
    public const float SMOKE_DISTANCE = 2.5f;
    public const float SMOKE_CHECK_INTERVAL = 0.3f;
    public const int END_BONUS = 1000;
    /// <summary>Spacing along the path of the end-of-path bonuses.</summary>
    public const float END_BONUS_SPACING = 2.0f;

    /// <summary>The pause item: every head moving at the level speed stands still for 5 s; no wave begins.</summary>
    public static void Pause()
    {
        var owner = EffectOwner();
        isPausing = true;
        endPausedTime = owner.Host.Time.time + Const.PAUSE_TIME;
        // Each call schedules its own reset; the first one ends the effect of every call.
        owner.Host.Timers.Schedule(owner, Const.PAUSE_TIME, () => isPausing = false);
        ChainEvents.PlaySound(Sound.Others.Pause, 0.5f);
    }

    /// <summary>The backward item and booster: heads at the level speed (or standing) run backward for 1.3 s.</summary>
    public static void Backward()
    {
        var owner = EffectOwner();
        var effect = GameState.BeginBackwarding();
        owner.Host.Timers.Schedule(owner, Const.BACKWARD_TIME, () =>
        {
            if (MainController.instance is { } main)
                foreach (var c in main.sphereControllers)
                    if (c != null && c.IsAlive) c.EndBackwarding();
            GameState.EndBackwarding(effect);
        });
        ChainEvents.PlaySound(Sound.Others.MoveBack, 0.5f);
    }

    // The ends are owned by the main controller, which outlives the chains.
    static Component EffectOwner() =>
        (Component?)MainController.instance ?? PlayUtils.instance ?? throw new InvalidOperationException("no level is running");

    /// <summary>Turns every backwarding segment head of this path forward again.</summary>
    public void EndBackwarding()
    {
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            if (s.isHeader && s.isBackwarding) s.EndBackwarding();
        }
    }

    void CheckSmokeHole()
    {
        if (spheres.Count == 0) return;
        float d = spheres[0].GetDistanceToEnd();
        if (d < SMOKE_DISTANCE)
        {
            if (smokeHole is { IsAlive: true }) return;
            var w = waypoints;
            if (w.Count == 0 || Catalogue.smoke is not { } template) return;
            smokeHole = Instantiate(template, w[^1] - new Vector3(0, 0, 0.4f));
        }
        else if (smokeHole != null)
        {
            Destroy(smokeHole);
            smokeHole = null;
        }
    }

    /// <summary>Bonuses of 1000 every 0.2 s at points 2.0 apart along the rest of the path.</summary>
    public void GiveComplimentOnComplete(Sphere last)
    {
        // A lost level's chains still empty into the hole; paying them would raise the score behind the dialog.
        if (MainController.instance is { status: MainController.Status.Completed }) return;
        var positions = EndBonusPositions(last.transform.position, last.pathIndex);
        MainController.instance?.SetCompleteTime(Now + 1.0f + 0.2f * positions.Count);
        StartRoutine(GiveEndBonuses(positions));
    }

    /// <summary>The bonus points from <paramref name="start"/> towards the hole. Each search restarts
    /// from the waypoint that begins the previous point's segment.</summary>
    public List<Vector3> EndBonusPositions(Vector3 start, int pathIndex)
    {
        var positions = new List<Vector3> { start };
        var w = waypoints;
        var marker = start;
        int k = pathIndex;
        int lastWaypoint = -1;
        for (int guard = 0; guard < 100000; guard++)
        {
            if (GetPosition(marker, k, 1, END_BONUS_SPACING, out int k2) is not { } p) break;
            positions.Add(p);
            // A polyline segment longer than the spacing would give the same point again from its
            // first waypoint; go on from the point itself then, so the walk always reaches the hole.
            if (k2 == lastWaypoint) marker = p;
            else { marker = w[k2]; lastWaypoint = k2; }
            k = k2;
        }
        return positions;
    }

    IEnumerator GiveEndBonuses(List<Vector3> positions)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            yield return Wait02;
            if (MainController.instance is not { } main) yield break;
            main.endBonusScore += END_BONUS;
            main.GiveCompliment(positions[i], END_BONUS);
        }
    }
}
