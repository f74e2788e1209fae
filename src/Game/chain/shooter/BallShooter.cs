using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// The cannon of a level: two slots (current and next ball), aiming, firing while the pointer
/// is held, the swap on a press on the cannon, and the slot refills. It sits on a child of the
/// pivot object, which moves (Up/Down) or turns (Rotate) and carries the slot balls.
/// </summary>
public partial class BallShooter : Component, IChainShooter
{
    /// <summary>A shooter update that can wait for a running slot animation to end.</summary>
    public delegate void ApplyUpdate();

    public const float REPLACE_TIME = 0.2f;
    public const float EXCHANGE_NEXT_TIME = 0.2f;
    public const float EXCHANGE_CURRENT_TIME = 0.4f;
    public const float SWITCH_HINT_DELAY = 2.0f;
    public const float SHOOT_VOLUME = 0.5f;

    /// <summary>The ball fired last.</summary>
    public Sphere? flyingBall;
    public bool isCannonPointerDown;
    public bool isReplacing;
    public bool isExchanging;
    public ApplyUpdate? applyUpdate;
    /// <summary>The ball whose hit on an item asked for the conversion under way: its flight holds
    /// the cannon until the converted balls are in their slots.</summary>
    public Sphere? conversionFlight;
    public Type type = Type.Rotate;
    public UIEvent? uiEvent;
    /// <summary>Index 0 is the current ball, index 1 the next.</summary>
    public Slot[] slots = [];
    public Vector3 currentDirection { get; set; } = Vector3.UnitY;

    /// <summary>The object that stands beside the pivot and does not turn ("cannon_base").</summary>
    public GameObject? cannonBase;

    readonly Dictionary<Sphere, Tween> slotTweens = [];
    TimerHandle? exchangeEnd;
    ApplyUpdate? updateBalls, createMultiColors, createBomb, createColor;

    /// <summary>The pivot: the shooter's parent, or its own object when it has none.</summary>
    public Transform pivot => transform.parent ?? transform;

    public override void Awake()
    {
        instance = this;
        updateBalls = UpdateBalls;
        createMultiColors = CreateMultiColors;
        createBomb = CreateBomb;
        createColor = CreateColor;
    }

    public override void Start()
    {
        if (uiEvent != null)
        {
            uiEvent.onMouseDown += OnCannonPointerDown;
            uiEvent.onMouseUp += OnCannonPointerUp;
        }
        SpawnBalls(null, null);
        if (!ShooterShell.IsHintDone())
            Timer.Schedule(this, SWITCH_HINT_DELAY, () =>
            {
                if (!ShooterShell.IsHintDone()) ShooterShell.ShowHint();
            });
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Called by every chain controller when it starts; the same level gives the same result.</summary>
    public void SetUp(Attacks attacks)
    {
        type = attacks.shooterType;
        // Up/Down: the level's cannon position is the start of the line the cannon slides along
        var p = pivot.position;
        pivot.position = new Vector3(attacks.cannonPosition.X, attacks.cannonPosition.Y, p.Z);
        FollowBase();
    }

    public override void Update()
    {
        uiEvent?.Poll(); // a press on the cannon this frame must be known before deciding to fire
        if (CanFire()) Shoot(PointerWorld());
        FollowBase();
    }

    /// <summary>The pointer is held for a shot and nothing outside the shooter forbids one.</summary>
    public bool CanFire() =>
        Input.GetPointer()
        && !isCannonPointerDown
        && !CUtils.IsPointerOverUIObject()
        && !ShooterShell.IsDialogShowing()
        && IsLevelPlaying()
        && !ShooterShell.IsBombRainDropping();

    static bool IsLevelPlaying() =>
        MainController.instance is not { } main || main.status == MainController.Status.Playing;

    Vector3 PointerWorld()
    {
        var p = Input.pointerWorld;
        return new Vector3(p.X, p.Y, 0);
    }

    public void OnCannonPointerDown()
    {
        isCannonPointerDown = true;
        ExchangeBalls();
        if (ShooterShell.IsHintShowing()) ShooterShell.MarkHintDone();
    }

    public void OnCannonPointerUp() => isCannonPointerDown = false;

    void FollowBase()
    {
        if (cannonBase is { IsAlive: true } b)
        {
            var p = pivot.position;
            b.transform.position = new Vector3(p.X, p.Y, b.transform.position.Z);
        }
    }

    static bool InCensus(Sphere.Type t)
    {
        var list = SphereController.currentTypes;
        for (int i = 0; i < list.Count; i++)
            if (list[i].type == t) return true;
        return false;
    }

    static bool IsSpecial(Sphere s) => BallKinds.IsSpecialBall(s);
}
