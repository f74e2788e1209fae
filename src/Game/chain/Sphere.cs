using System.Numerics;
using System.Runtime.CompilerServices;
using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain;

/// <summary>
/// One ball, wherever it is: in a shooter slot, in flight, sliding into a chain or rolling in
/// one. Inside a segment balls are linked both ways (<see cref="leader"/> towards the hole,
/// <see cref="follower"/> towards the path start); only headers move by themselves, followers
/// are placed 0.52 behind their leader every frame. Motion, joining, contacts and removal live
/// in the other parts of this class.
/// </summary>
public partial class Sphere : Component
{
    public Vector3 rotateAxis = Vector3.UnitX;
    public Vector3 velocity;
    public float beginJointTime;
    public bool needBackwarding;
    public bool isFallingHole;
    public float speedBeforePushing;
    public GameObject? shadow;
    public GameObject? iceCover;
    Status statusValue = Status.Moving;

    /// <summary>What the ball is doing. A change wakes a ball whose Update was left out for this frame (see <see cref="FollowNow"/>).</summary>
    public Status status
    {
        get => statusValue;
        set
        {
            statusValue = value;
            WakeUpdate();
        }
    }
    public Type type;
    public int pathIndex;
    public Vector3 flyingDirection;
    public SphereController? controller;
    /// <summary>Touched a pusher while flying or joining: it replaces the pusher once it heads a segment.</summary>
    public bool pendingReplacingPusher;
    public bool willExplode;
    public int colorIndex;
    public Type hiddenType;
    public int iceLayer;
    // room for the controller's listener, so joining a chain later does not grow the list
    public readonly List<Action<Sphere>> onDestroyed = new(2);
    Sphere? _leader;
    Sphere? _follower;
    Sphere? _jointLeader;
    Sphere? _jointFollower;
    Sphere? _touchedPusher;

    /// <summary>How far the ball has rolled about <see cref="rotateAxis"/>, in degrees.</summary>
    public float rollDegrees;

    /// <summary>Draws the ball; its sprite is the ball's "material".</summary>
    public SpriteRenderer? sRenderer;
    public CircleTrigger? trigger;

    /// <summary>Ball directly ahead in the same segment. Setting a ball also makes this its follower,
    /// and this ball and those behind it join that ball's segment (taking its motion); setting
    /// none only clears this side and splits this ball and those behind it off into a segment of
    /// their own (<see cref="SegmentRules.Cut"/>). A destroyed ball reads as none.</summary>
    public Sphere? leader
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Alive(_leader);
        set
        {
            var old = _leader;
            _leader = value;
            if (value != null)
            {
                value._follower = this;
                JoinSegment(value.segment);
            }
            else if (old != null && old.segment == segment) SplitSegment();
        }
    }

    /// <summary>Ball directly behind in the same segment; the mirror of <see cref="leader"/>.</summary>
    public Sphere? follower
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Alive(_follower);
        set
        {
            var old = _follower;
            _follower = value;
            if (value != null)
            {
                value._leader = this;
                value.JoinSegment(segment);
            }
            else if (old != null && old.segment == segment) old.SplitSegment();
        }
    }

    /// <summary>The segment this ball rolls in; a ball outside a chain has one of its own.</summary>
    public ChainSegment segment { get; private set; } = new();

    // The motion of the ball's segment, under the names the rules use. Written through any ball
    // of a segment, they change it for all of its balls.

    public float speed { get => segment.motion.speed; set => segment.motion.speed = value; }
    public float? tweeningTo { get => segment.motion.tweeningTo; set => segment.motion.tweeningTo = value; }
    public bool isPausing { get => segment.motion.isPausing; set => segment.motion.isPausing = value; }

    // What the segment runs, read on its head: a ball behind runs nothing of its own.
    public bool pushing { get => isHeader && segment.motion.pushing; set => segment.motion.pushing = value; }
    public bool replacingPusher { get => isHeader && segment.motion.replacingPusher; set => segment.motion.replacingPusher = value; }
    public bool pendingEndReplacingPusher { get => isHeader && segment.motion.pendingEndReplacingPusher; set => segment.motion.pendingEndReplacingPusher = value; }
    public bool isBackwarding { get => isHeader && segment.motion.isBackwarding; set => segment.motion.isBackwarding = value; }
    public float speedBeforeBackwarding { get => segment.motion.speedBeforeBackwarding; set => segment.motion.speedBeforeBackwarding = value; }

    // This ball and the ones behind it become part of seg; the segment they leave is gone.
    void JoinSegment(ChainSegment seg)
    {
        var left = segment;
        if (left == seg) return;
        left.CancelSpeedTween();
        for (Sphere? b = this; b != null && b.segment == left; b = b.follower) b.segment = seg;
    }

    // This ball and the ones behind it roll on in a segment of their own.
    void SplitSegment()
    {
        var from = segment;
        var seg = new ChainSegment(SegmentRules.Cut(from.motion) with { direction = rolledDirection });
        for (Sphere? b = this; b != null && b.segment == from; b = b.follower) b.segment = seg;
    }

    /// <summary>While joining: the chain ball that will be directly ahead of this one. A ball taken
    /// out of play meanwhile reads as none, though it may still be shrinking away.</summary>
    public Sphere? jointLeader { get => InPlay(_jointLeader); set => _jointLeader = value; }

    /// <summary>While joining: the chain ball that will be directly behind this one (none once it is out of play).</summary>
    public Sphere? jointFollower { get => InPlay(_jointFollower); set => _jointFollower = value; }

    /// <summary>While flying: the pusher the ball currently passes through.</summary>
    public Sphere? touchedPusher { get => Alive(_touchedPusher); set => _touchedPusher = value; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Sphere? Alive(Sphere? s) => s is { IsAlive: true } ? s : null;

    // An exploded ball stays in the scene for its shrink, but it has left its path: linking a joining
    // ball to it would hang the chain on a ball that is no longer in the list.
    static Sphere? InPlay(Sphere? s) => s is { IsInPlay: true } ? s : null;

    /// <summary>+1 towards the hole, −1 towards the path start (the segment's).</summary>
    public int direction
    {
        get => segment.motion.direction;
        set => segment.motion.direction = rolledDirection = value;
    }

    /// <summary>The direction this ball last rolled in: a follower takes its segment's each frame,
    /// so after a turn or a join later in the frame it still shows the one it had. A part split
    /// off sets out in the direction its new head was rolling.</summary>
    internal int rolledDirection = 1;

    public List<Sphere> spheres => controller!.spheres;
    public List<Vector3> waypoints => controller!.waypoints;

    /// <summary>The leader, unless it is hidden.</summary>
    public Sphere? newLeader => leader is { } l && l.type != Type.Hidden ? l : null;

    /// <summary>The follower, unless it is hidden or a pusher.</summary>
    public Sphere? newFollower => follower is { } f && f.type != Type.Hidden && f.type != Type.Pusher ? f : null;

    public bool isHeader => leader == null;

    /// <summary>The waypoint the ball is heading for in its direction of travel.</summary>
    public Vector3 destination => direction == 1 ? waypoints[pathIndex + 1] : waypoints[pathIndex];

    /// <summary>Alive in the engine and not yet removed from play.</summary>
    public bool IsInPlay => IsAlive && status != Status.Destroyed;

    public override void Awake()
    {
        sRenderer ??= GetComponent<SpriteRenderer>();
        trigger ??= GetComponent<CircleTrigger>();
        if (trigger != null)
        {
            trigger.quietGroup = CHAIN_CONTACTS;
            trigger.quietWhen = InsideSegment;
        }
    }

    /// <summary>Binds the ball to a path's controller and puts it on the path start.</summary>
    public void Init(SphereController c)
    {
        controller = c;
        pathIndex = 0;
        var w = c.waypoints;
        if (w.Count > 0) transform.position = w[0];
    }

    /// <summary>Creation step: a new chain head starts fast and slows to the level speed; shadow; ice.</summary>
    public override void Start()
    {
        if (isHeader && status == Status.Moving && type != Type.Trace && controller != null)
        {
            tweeningTo = controller.defaultSpeed;
            SetSpeed(IsTournament() ? 1.0f : 4.0f);
        }
        if (BallKinds.IsNormalBall(this) || type == Type.MultiColor) CreateShadow();
        if (iceLayer != 0) CreateIceCover();
    }

    static bool IsTournament() => CPrefs.Store.GetInt("IsInTournamanet", 0) > 0;

    public void Fly()
    {
        status = Status.Flying;
        GameState.BeginFlight(this);
        transform.SetParent(null, true);
    }

    public void Move() => status = Status.Moving;

    /// <summary>The ball leaves its flight and slides into its place in the chain.</summary>
    public void BeginJoining()
    {
        GameState.EndFlight(this);
        status = Status.Joining;
        GameState.BeginJoin(this);
    }

    // ---- segment ends and list neighbours ------------------------------------------------

    public Sphere GetHead() => GetHead(this);

    public static Sphere GetHead(Sphere from)
    {
        var s = from;
        while (s.leader is { } l) s = l;
        return s;
    }

    public Sphere GetTail() => GetTail(this);

    public static Sphere GetTail(Sphere from)
    {
        var s = from;
        while (s.follower is { } f) s = f;
        return s;
    }

    /// <summary>The ball ahead in the controller's list (possibly in another segment), or none.</summary>
    public Sphere? GetNext() => GetNext(IndexInList());

    public Sphere? GetNext(int index) => index - 1 >= 0 && index - 1 < spheres.Count ? spheres[index - 1] : null;

    /// <summary>The ball behind in the controller's list, or none.</summary>
    public Sphere? GetPrevious() => GetPrevious(IndexInList());

    public Sphere? GetPrevious(int index) => index >= 0 && index + 1 < spheres.Count ? spheres[index + 1] : null;

    int IndexInList() => controller == null ? -1 : controller.spheres.IndexOf(this);

    /// <summary>Splits the segment behind this ball off.</summary>
    public void OnCut()
    {
        if (follower is { } f) f.leader = null;
        follower = null;
    }

    public override string ToString() =>
        $"Sphere({type}, {status}{(IsAlive ? "" : ", gone")})";
}
