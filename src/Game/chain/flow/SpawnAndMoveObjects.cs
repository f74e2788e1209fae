using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Items;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The trail spawner: emits a few particles one after another along a three-point path
/// (begin, bend, target); each travels it at <see cref="speed"/> and removes itself on arrival.
/// </summary>
public sealed class SpawnAndMoveObjects : Component
{
    public int count = 6;
    public float interval = 0.05f;
    /// <summary>World units per second along the path.</summary>
    public float speed = 7.0f;
    public Ease ease = Ease.InOutSine;

    /// <summary>The particle of a bonus trail; <see cref="Run"/> may pass another (coins).</summary>
    public Template effect = new("bonus_spark", go =>
        go.AddComponent<SpriteRenderer>(r => { r.sprite = "bonus_spark"; r.size = new(0.35f, 0.35f); r.sortingOrder = 50; }));

    /// <summary>Particles started so far (for the level's statistics and tests).</summary>
    public int numSpawned { get; private set; }

    /// <summary>Starts a trail along <paramref name="path"/> (at least two points).</summary>
    public void Run(IReadOnlyList<Vector3> path, Template? particle = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count < 2) throw new ArgumentException("a trail needs a start and a target", nameof(path));
        var points = path.ToArray();
        var template = particle ?? effect;
        for (int i = 0; i < count; i++)
            Timer.Schedule(this, i * interval, () => Emit(points, template));
    }

    void Emit(Vector3[] points, Template template)
    {
        var go = Instantiate(template, points[0]);
        numSpawned++;
        float length = 0;
        for (int i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        var rest = points[1..];
        Tween.MovePath(go, rest, speed > 0 ? length / speed : 0).SetEase(ease).OnComplete(() =>
        {
            if (go.GetComponent<Coin>() is { } coin) coin.OnMoveComplete();
            else if (go.IsAlive) Destroy(go);
        });
    }

    /// <summary>
    /// The bend of a trail: the midpoint of begin and target moved 0.5 units across the line
    /// (in the screen plane), on whichever side lies nearer the world origin.
    /// </summary>
    public static Vector3 ControlPoint(Vector3 begin, Vector3 target)
    {
        var mid = (begin + target) / 2f;
        var d = target - begin;
        var n = new Vector3(-d.Y, d.X, 0);
        if (n.LengthSquared() > 0) n = Vector3.Normalize(n);
        var a = mid + 0.5f * n;
        var b = mid - 0.5f * n;
        return a.LengthSquared() <= b.LengthSquared() ? a : b;
    }
}
