using System.Numerics;
using System.Runtime.CompilerServices;
using VornBlast.Engine;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain;

/// <summary>
/// One ball, wherever it is: in a shooter slot, in flight, sliding into a chain or rolling in
/// one. Inside a segment balls are linked both ways (<see cref="leader"/> towards the hole,
/// <see cref="follower"/> towards the path start); only headers move by themselves, followers
/// are placed 0.52 behind their leader every frame. This class holds the ball's kind, its place
/// on the path and in its segment, and the rules it meets there (motion, contacts, removal and
/// runs in its other parts); what belongs to one stage or side of the ball lives in a part it
/// holds: <see cref="flight"/>, <see cref="join"/> and <see cref="look"/>.
/// </summary>
public partial class Sphere : Component
{
    /// <summary>Its flight from the cannon.</summary>
    public readonly SphereFlight flight;
    /// <summary>Its slide into a chain.</summary>
    public readonly SphereJoin join;
    /// <summary>How it shows: spin, sprite, shadow and ice cover.</summary>
    public readonly SphereLook look;

    public Sphere()
    {
        flight = new SphereFlight(this);
        join = new SphereJoin(this);
        look = new SphereLook(this);
    }

    public bool isFallingHole;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Sphere? Alive(Sphere? s) => s is { IsAlive: true } ? s : null;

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
        look.renderer ??= GetComponent<SpriteRenderer>();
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
        if (BallKinds.IsNormalBall(this) || type == Type.MultiColor) look.CreateShadow();
        if (iceLayer != 0) look.CreateIceCover();
    }

    /// <summary>The ball's own step: its flight, and its spin while it is not rolling in a chain.</summary>
    public override void Update()
    {
        switch (status)
        {
            case Status.Preparing:
                look.Spin(ShooterDirection(), 500, Time.deltaTime);
                break;
            case Status.Joining:
                look.Turn(Vector3.UnitZ, -200 * Time.deltaTime);
                break;
            case Status.Flying:
                flight.Step(Time.deltaTime, Time.frameCount, ShooterDirection());
                break;
        }
        look.FollowInUpdate(Time.frameCount);
    }

    static Vector3 ShooterDirection() => BallShooter.instance is IChainShooter s ? s.currentDirection : Vector3.UnitY;

    /// <summary>Whether this ball's own Update places its shadow and layers it by path (a pusher's drives its wheels instead).</summary>
    internal virtual bool FollowsInUpdate => true;

    /// <summary>Places the shadow now, in frame <paramref name="frame"/>, instead of in this ball's
    /// Update; <paramref name="at"/> is the ball's position as it reads.</summary>
    internal void FollowNow(int frame, Vector3 at)
    {
        look.FollowNow(frame, at);
        // The Update to come then does nothing while the ball keeps its place and its status (the
        // statuses it acts on are not Moving's): the host may leave it out. Not for a kind of ball
        // with an Update of its own.
        if (status == Status.Moving && GetType() == typeof(Sphere)) UpdateIdleWhileStill(frame);
    }

    // The run's own mode, not the settings key the tournament screen writes: a playback of the
    // run has no such key, and a run left by the pause menu leaves it set for the next level.
    static bool IsTournament() => MainController.instance is { isTournament: true };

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

    /// <summary>Completes a join after every ball of the frame has moved.</summary>
    public void MyPostUpdate()
    {
        if (status != Status.Joining) return;
        status = Status.Moving;
        join.Link();
        GameState.EndJoin(this);
        var parent = controller!.transform;
        transform.SetParent(parent, true);
        look.shadow?.transform.SetParent(parent, true);
        controller.OnListSpheresChanged(this, 3);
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
