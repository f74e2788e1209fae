using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>
/// The waypoint lists of the level's paths. Created with the level's path object: it smooths the
/// control nodes of the object's <see cref="PathNodes"/> (in component order, at most two) into
/// polylines and publishes itself in <see cref="instance"/>. It also lays the visible track and hole.
/// </summary>
public sealed class Paths : Component
{
    public const int MAX_PATHS = 2;
    public const float TRACK_WIDTH = 0.62f;
    public const float TRACK_Z = 1f;
    public const float HOLE_Z = 0.5f;

    public static Paths? instance { get => HostSlot<Paths>.Value; internal set => HostSlot<Paths>.Value = value; }

    /// <summary>An empty polyline for a path the level does not have.</summary>
    public static readonly List<Vector3> Empty = [];

    public readonly List<Vector3>[] waypoints = [[], []];

    public override void Awake()
    {
        instance = this;
        var paths = GetComponents<PathNodes>();
        for (int k = 0; k < paths.Length && k < MAX_PATHS; k++)
        {
            var list = waypoints[k];
            foreach (var p in PathSmoothing.Smooth(paths[k].nodes)) list.Add(new Vector3(p, 0));
            LayTrack(list);
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void LayTrack(List<Vector3> w)
    {
        if (w.Count == 0) return;
        var track = new GameObject("Track", Host);
        track.transform.SetParent(transform, false);
        track.transform.position = new Vector3(0, 0, TRACK_Z); // the draw order sorts by the object's z: behind the hole
        var line = track.AddComponent<LineRenderer>();
        line.width = TRACK_WIDTH;
        line.color = new Color(0.32f, 0.27f, 0.22f);
        line.sortingOrder = -10;
        foreach (var p in w) line.points.Add(new Vector3(p.X, p.Y, TRACK_Z));

        var hole = new GameObject("Hole", Host);
        hole.transform.SetParent(transform, false);
        hole.transform.position = new Vector3(w[^1].X, w[^1].Y, HOLE_Z);
        var sprite = hole.AddComponent<SpriteRenderer>();
        sprite.sprite = "hole";
        sprite.size = new Vector2(0.9f, 0.9f);
    }

    /// <summary>The level's path object: one <see cref="PathNodes"/> per path, then the <see cref="Paths"/> holder.</summary>
    public static Template Template(Attacks attacks) => new("Paths", go =>
    {
        go.tag = SphereController.PATHS_TAG;
        foreach (var nodes in attacks.paths)
            go.AddComponent<PathNodes>(p => p.nodes = [.. nodes]);
        go.AddComponent<Paths>();
    });
}
