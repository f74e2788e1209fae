using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using VornBlast.Engine;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain;

/// <summary>
/// The chain controller of one path: the list of all its balls (front first), the wave schedule
/// that spawns them, the per-frame driving of the chain, and the path's completion. Level-wide
/// state shared by both paths (configuration, colour census, colour walk, pause) belongs to the
/// host, behind static names, and is reset by <see cref="ResetStatics"/> when the level scene is built.
/// </summary>
public partial class SphereController : Component
{
    public const string QUAD_TAG = "Quad";
    public const string PATHS_TAG = "Paths";

    /// <summary>Straight distance from the path start below which no ball is spawned.</summary>
    public const float SPAWN_ROOM = 0.52f;
    /// <summary>From this straight distance on, a new ball starts a segment of its own.</summary>
    public const float NEW_SEGMENT_ROOM = 1.04f;

    public readonly List<Sphere> spheres = new(256);
    public int index;
    public float endSlowDownTime;
    public GameObject? smokeHole;
    public readonly List<Sphere> listPushers = [];
    public readonly List<Sphere> listMultiColors = [];
    public float defaultSpeed;
    public bool completeSpawning;
    public readonly List<Sphere> postUpdateSpheres = [];

    /// <summary>What both paths of a host's level share.</summary>
    sealed class Shared
    {
        public Attacks attacks = new();
        public List<SphereType> currentTypes = [];
        public int lastSphere;
        public int sameSpheres;
        public float beginDelayTime;
        public bool isPausing;
        public float endPausedTime;
        public int lastFlightFrame = -10;
    }

    static Shared Level => HostSlot<Shared>.Get(static () => new Shared());

    /// <summary>The level's configuration (never changed in play).</summary>
    public static Attacks attacks { get => Level.attacks; set => Level.attacks = value; }
    /// <summary>The colour census of both paths.</summary>
    public static List<SphereType> currentTypes { get => Level.currentTypes; set => Level.currentTypes = value; }
    public static int lastSphere { get => Level.lastSphere; set => Level.lastSphere = value; }
    public static int sameSpheres { get => Level.sameSpheres; set => Level.sameSpheres = value; }
    public static float beginDelayTime { get => Level.beginDelayTime; set => Level.beginDelayTime = value; }
    /// <summary>The pause item runs.</summary>
    public static bool isPausing { get => Level.isPausing; set => Level.isPausing = value; }
    public static float endPausedTime { get => Level.endPausedTime; set => Level.endPausedTime = value; }

    Action<Sphere>? onSphereDestroyed;
    bool pathCompleted;

    /// <summary>The polyline this path's balls follow: <c>Paths.instance.waypoints[index]</c>.</summary>
    public List<Vector3> waypoints => Paths.instance?.waypoints[index] ?? Paths.Empty;

    /// <summary>Back to a fresh level: no census, no colour run, no pause, no delay reference.</summary>
    public static void ResetStatics() => HostSlot<Shared>.Value = new Shared();

    public override void Awake()
    {
        currentTypes = [];
        onSphereDestroyed = OnSphereDestroyed;
        GameState.Register(this);
    }

    public override void OnDestroy() => GameState.Unregister(this);

    public override void Start()
    {
        SetUp();
        if (BallShooter.instance is IChainShooter shooter) shooter.SetUp(attacks);
        StartRoutine(WaveSchedule());
        Timer.ScheduleRepeating(this, 2.0f, 0.3f, CheckSmokeHole);
    }

    /// <summary>Level speed, and fresh backdrop and path objects (a second path replaces the first's).</summary>
    public void SetUp()
    {
        defaultSpeed = attacks.speed;
        Destroy(Host.FindWithTag(QUAD_TAG));
        Destroy(Host.FindWithTag(PATHS_TAG));
        Instantiate(PlayUtils.QuadTemplate(attacks.quad));
        Instantiate(Paths.Template(attacks));
    }

    /// <summary>Frame in which a ball was last seen in flight (any path of this level).</summary>
    internal static int lastFlightFrame { get => Level.lastFlightFrame; set => Level.lastFlightFrame = value; }

    /// <summary>Steps every ball front to back, then completes the joins of this frame.</summary>
    public override void Update()
    {
        bool inFlight = AnyBallInFlight();
        // Nothing in the step replaces the path or changes the frame time: both are read once.
        var w = waypoints;
        float dt = Time.deltaTime;
        int frame = Time.frameCount;
        Sphere? placed = null; // the follower placed last, at placedAt: nothing moves it before the next ball is stepped
        var placedAt = Vector3.Zero;
        // The count is re-read on purpose: a ball leaving the list lets the next one skip a frame.
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            s.UpdateTrigger(inFlight);
            if (s.controller != this)
            {
                s.MyUpdate();
                placed = null;
            }
            else
            {
                var at = s.MyUpdate(w, dt, placed, placedAt, out bool followed);
                if (followed)
                {
                    placed = s;
                    placedAt = at;
                    if (s.FollowsInUpdate && s.UpdatesAfter(this)) s.FollowNow(frame, at);
                }
                else placed = null;
            }
        }
        CatchUp();
        while (postUpdateSpheres.Count > 0)
        {
            var s = postUpdateSpheres[0];
            s.MyPostUpdate();
            postUpdateSpheres.Remove(s);
        }
        KeepStartClear();
        ReleaseLoneBlacks(inFlight);
    }

    /// <summary>
    /// A segment head that has run into the last ball ahead catches it up even when no contact
    /// begins: the two may already overlap when that ball becomes the one directly ahead (a pusher
    /// or a run between them went, a ball ahead finished its join), and a contact is reported once.
    /// Without this the head would roll on through the segment ahead.
    /// </summary>
    void CatchUp()
    {
        for (int i = 1; i < spheres.Count; i++)
        {
            var rear = spheres[i];
            if (rear.status != Sphere.Status.Moving || rear.leader != null) continue;
            var ahead = spheres[i - 1];
            if (ahead.status != Sphere.Status.Moving || ahead.follower != null) continue;
            if (Vector3.DistanceSquared(rear.transform.position, ahead.transform.position) >= Sphere.SPACING * Sphere.SPACING) continue;
            if (rear.GetDistance(rear, ahead) > Sphere.SPACING) continue;
            rear.ReachAhead(ahead);
        }
    }

    /// <summary>Something that may hit any chain ball is under way: a fired ball or a bomb rain.</summary>
    bool AnyBallInFlight() =>
        lastFlightFrame >= Time.frameCount - 1
        || GameState.IsFlying()
        || (PlayUtils.instance?.numDroppingBomb ?? 0) > 0;

    /// <summary>Straight distance from the path start to the last ball (the list is not empty).</summary>
    public float DistanceToLast()
    {
        var w = waypoints;
        return w.Count == 0 ? float.MaxValue : Vector3.Distance(w[0], spheres[^1].transform.position);
    }

    /// <summary>The point <paramref name="distance"/> along the path from <paramref name="marker"/>, which lies on
    /// the polyline segment beginning at <paramref name="pathMarker"/>; ahead for any side but −1. None past an end.</summary>
    public Vector3? GetPosition(Vector3 marker, int pathMarker, int side, float distance, out int pathIndex) =>
        GetPosition(waypoints, marker, pathMarker, side, distance, out pathIndex);

    /// <summary><see cref="GetPosition(Vector3, int, int, float, out int)"/> on this path's polyline <paramref name="w"/>, already at hand.</summary>
    internal Vector3? GetPosition(List<Vector3> w, Vector3 marker, int pathMarker, int side, float distance, out int pathIndex)
    {
        int m = w.Count;
        pathIndex = pathMarker;
        float acc = 0;
        if (side != -1)
        {
            Measure(w);
            for (int i = 0; ; i++)
            {
                int k = pathMarker + 1 + i;
                if (k >= m || k < 1) return null;
                acc += i == 0 ? Vector3.Distance(marker, w[k]) : segmentLength[k - 1];
                if (acc >= distance)
                {
                    pathIndex = pathMarker + i;
                    return MoveTowards(w[k], w[k - 1], acc - distance, segmentLength[k - 1]);
                }
            }
        }
        if (pathMarker < 0 || pathMarker >= m) return null;
        Measure(w);
        for (int j = pathMarker; j >= 0; j--)
        {
            var p = w[j];
            // 0 + d is d: a distance is never −0 (and a NaN stays that NaN)
            acc = j == pathMarker ? Distance(marker, p) : acc + segmentLength[j];
            if (acc >= distance)
            {
                pathIndex = j;
                return j + 1 < m ? MoveTowards(p, w[j + 1], acc - distance, segmentLength[j]) : p;
            }
        }
        return null;
    }

    /// <summary><see cref="GetPosition(List{Vector3}, Vector3, int, int, float, out int)"/> one
    /// <see cref="Sphere.SPACING"/> behind <paramref name="marker"/>: where every follower goes, every
    /// frame. The same steps on the same figures (so the same bits), read straight from the path's arrays.
    /// <paramref name="pathIndex"/> is set only when a place is <paramref name="found"/>.</summary>
    // The place is the return value, not an out parameter: each follower is placed from the one
    // before, and a figure passed out through memory is stored and loaded again on that chain.
    internal Vector3 PlaceBehind(List<Vector3> w, Vector3 marker, int pathMarker, ref int pathIndex, out bool found)
    {
        int m = w.Count;
        found = false;
        if (pathMarker < 0 || pathMarker >= m) return default;
        Measure(w);
        var points = CollectionsMarshal.AsSpan(w);
        var lengths = segmentLength;
        float acc = Distance(marker, points[pathMarker]);
        for (int j = pathMarker; ; )
        {
            if (acc >= Sphere.SPACING)
            {
                pathIndex = j;
                found = true;
                return j + 1 < m ? MoveTowards(points[j], points[j + 1], acc - Sphere.SPACING, lengths[j]) : points[j];
            }
            if (--j < 0) return default;
            acc += lengths[j];
        }
    }

    // Vector3.Distance's sum in its order, (x² + y²) + z² (its four-lane dot product adds a zero
    // fourth square to z², which leaves it as it is), in scalar steps: the same bits, a few cycles
    // sooner on the chain of followers each waiting for the one ahead.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Distance(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
    }

    // length: |to − from|, the measured length of that polyline segment (the same bits either way round).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 MoveTowards(Vector3 from, Vector3 to, float by, float length) =>
        length > 1e-9f ? from + (to - from) * (by / length) : from;

    // ---- spawning --------------------------------------------------------------------------

    /// <summary>Creates a ball at the path start and appends it to the list, as a new segment head or as the last segment's new tail.</summary>
    public Sphere Spawn(bool isLeader, Sphere.Type? type)
    {
        var ball = type is { } t ? Spawn(t) : SpawnRandom();
        ball.transform.SetParent(transform, false);
        ball.Init(this);
        if (!isLeader && spheres.Count > 0) ball.leader = spheres[^1];
        ball.onDestroyed.Add(onSphereDestroyed!);
        ball.status = Sphere.Status.Moving;
        spheres.Add(ball);
        if (ball.type == Sphere.Type.Pusher) listPushers.Add(ball);
        else if (BallKinds.IsNormalBall(ball)) Add2ListTypes(ball.type);
        else if (ball.type == Sphere.Type.Hidden) Add2ListTypes(ball.hiddenType);
        return ball;
    }

    /// <summary>The wave's last spawn: a pusher behind the last segment.</summary>
    // The last segment stops when a shot leaves it without a match and no pusher behind it (the
    // wave still coming in). The wave's closing pusher then joins it wherever it stands; only
    // heads move, so without this the segment, pusher and all, would stand for good and the
    // next wave would wait at the path start forever.
    public Sphere SpawnClosingPusher()
    {
        var pusher = Spawn(false, Sphere.Type.Pusher);
        if (pusher.leader is { } last) RestartWithPusher(last.GetHead());
        return pusher;
    }

    void RestartWithPusher(Sphere head)
    {
        if (head.pushing || head.replacingPusher || head.IsSpeedTweening) return;
        if (head.isBackwarding)
        {
            if (head.speedBeforeBackwarding == 0) head.speedBeforeBackwarding = defaultSpeed;
        }
        else if (head.direction == 1 && head.speed == 0) head.SetSpeed(defaultSpeed);
    }

    /// <summary>Bookkeeping for a removed ball, and the path's completion when it was the last one.</summary>
    public void OnSphereDestroyed(Sphere ball)
    {
        spheres.Remove(ball);
        if (BallKinds.IsNormalBall(ball)) RemoveFromListTypes(ball.type);
        else if (ball.type == Sphere.Type.Hidden) RemoveFromListTypes(ball.hiddenType);
        // Removed whatever the type is now: a recoloured joker must not stay listed.
        listPushers.Remove(ball);
        listMultiColors.Remove(ball);
        postUpdateSpheres.Remove(ball);
        if (spheres.Count == 0 && completeSpawning && !pathCompleted)
        {
            pathCompleted = true;
            GiveComplimentOnComplete(ball);
            MainController.instance?.OnCompletePath(index);
        }
    }
}
