using System.Collections;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>The wave schedule: path preview, then every wave after its delay and waits.</summary>
public partial class SphereController
{
    // Waits are read when yielded, so these can be shared by every routine.
    static readonly WaitSeconds Wait02 = Wait.Seconds(0.2f);
    static readonly WaitSeconds Wait05 = Wait.Seconds(0.5f);
    static readonly WaitSeconds Wait1 = Wait.Seconds(1.0f);
    static readonly WaitSeconds Wait3 = Wait.Seconds(3.0f);

    float Now => Time.time;

    IEnumerator WaveSchedule()
    {
        yield return Wait05;
        SpawnTrace();
        yield return Wait3;
        var waves = attacks.attacks;
        for (int i = 0; i < waves.Count; i++)
        {
            var attack = waves[i];
            beginDelayTime = Now;
            while (Now - beginDelayTime < attack.delay)
            {
                yield return Wait02;
                if (spheres.Count == 0)
                {
                    yield return Wait1;
                    break;
                }
            }
            if (i == 0 && index == 1) yield return Wait.Seconds(Random.Range(4, 8));
            while (isPausing && Now < endPausedTime) yield return Wait.Seconds(endPausedTime - Now);
            while (GameState.IsBackwarding() || spheres.Count > 0 && DistanceToLast() < NEW_SEGMENT_ROOM) yield return Wait1;
            yield return attack.IsRandom ? RandomWave(attack) : ExplicitWave(attack);
        }
        completeSpawning = true;
        CompleteIfEmpty();
    }

    /// <summary>A path cleared before its last wave had finished spawning (the wave's last spawn
    /// found the path empty and left out its pusher) has no ball left whose removal would report
    /// it: it is complete now, with no end bonus, as nothing is left on it to measure one from.</summary>
    void CompleteIfEmpty()
    {
        if (spheres.Count > 0 || pathCompleted) return;
        pathCompleted = true;
        MainController.instance?.OnCompletePath(index);
    }

    void SpawnTrace()
    {
        var traces = Catalogue.trace;
        if (traces.Length == 0) return;
        int numPaths = MainController.instance?.numPaths ?? attacks.numPaths;
        var template = traces[Math.Clamp(numPaths - 1, 0, traces.Length - 1)];
        var trace = Create(template);
        trace.transform.SetParent(transform, false);
        trace.Init(this);
    }

    IEnumerator RandomWave(Attack attack)
    {
        lastSphere = Random.Range(0, NumColors);
        int n = Random.Range(attack.ballFrom, Math.Max(attack.ballFrom, attack.ballTo) + 1);
        var counters = new List<int>();
        for (int v = 2; v <= n; v++) counters.Add(v);
        var hidden = GetRandomValues(counters, attack.numHidden);
        var black = GetRandomValues(counters, attack.numBlack);

        Spawn(true, null);
        endSlowDownTime = Now + GetSlowDownTime();
        yield return null;
        while (n > 0)
        {
            if (spheres.Count == 0)
            {
                if (n == 1) n = 0; // no pusher on an empty path
                else { Spawn(true, null); n--; }
            }
            else
            {
                float d = DistanceToLast();
                if (d >= NEW_SEGMENT_ROOM && n != 1) { Spawn(true, null); n--; }
                else if (d < SPAWN_ROOM || LastIsJoining) { }
                else if (n == 1) { SpawnClosingPusher(); n = 0; }
                else
                {
                    Spawn(false, hidden.Contains(n) ? Sphere.Type.Hidden : black.Contains(n) ? Sphere.Type.Black : null);
                    n--;
                }
            }
            yield return null;
        }
    }

    IEnumerator ExplicitWave(Attack attack)
    {
        var tokens = WaveString.Parse(attack.listBalls);
        for (int j = 0; j < tokens.Count; j++)
        {
            var token = tokens[j];
            // "n" draws from the level's colours only, like the colour walk.
            Sphere.Type? type = token.randomColor ? (Sphere.Type)Random.Range(0, NumColors) : token.type;
            Sphere ball;
            if (j == 0)
            {
                ball = Spawn(true, type);
                endSlowDownTime = Now + GetSlowDownTime();
            }
            else
            {
                while (true)
                {
                    if (spheres.Count == 0 || DistanceToLast() >= NEW_SEGMENT_ROOM) { ball = Spawn(true, type); break; }
                    if (DistanceToLast() < SPAWN_ROOM || LastIsJoining) { yield return null; continue; }
                    ball = Spawn(false, type);
                    break;
                }
            }
            ball.iceLayer = token.iceLayer;
        }
        while (LastIsJoining) yield return null;
        if (spheres.Count > 0) SpawnClosingPusher();
    }

    /// <summary>A fired ball is still sliding in at the back of the path. It belongs to no segment
    /// yet, so a ball spawned behind it cannot be linked to it: the spawn waits for the join.</summary>
    bool LastIsJoining => spheres.Count > 0 && spheres[^1].status == Sphere.Status.Joining;

    /// <summary>Takes up to <paramref name="count"/> random values out of <paramref name="list"/>.</summary>
    public List<int> GetRandomValues(List<int> list, int count)
    {
        var result = new List<int>();
        for (int i = 0; i < count && list.Count > 0; i++)
        {
            int k = Random.Range(0, list.Count);
            result.Add(list[k]);
            list.RemoveAt(k);
        }
        return result;
    }

    /// <summary>Length of a wave's slow-down: shorter on two paths and when the path is crowded.</summary>
    public float GetSlowDownTime() =>
        (attacks.numPaths == 1 ? 1.0f : 0.5f) * (spheres.Count > 9 ? Sphere.SLOWDOWN_TIME_SHORT : Sphere.SLOWDOWN_TIME_LONG);
}
