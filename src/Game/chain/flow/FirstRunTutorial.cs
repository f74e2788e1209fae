using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The first-run tutorial of the first levels: aim, fire, match, swap and the hole, one step at
/// a time. Each step waits for the player to do what it says (the hole's step for a few seconds
/// or the next shot), so nobody reads ahead of their hands. Its bubble sits in the band of the
/// screen the tracks and the cannon leave free; "Skip" ends it. Once done or skipped it never
/// shows again; a player who leaves a level half way goes on from the same step.
/// Nothing of it may change what a press does: a replay is checked on a fresh install, where the
/// tutorial shows whether or not the player had done it. So the bubble takes no presses, and the
/// place of "Skip" (fixed by the level's layout) takes them on these levels either way.
/// </summary>
public sealed class FirstRunTutorial : Component
{
    public enum Step { Aim = 0, Fire = 1, Match = 2, Swap = 3, Hole = 4, Done = 5 }

    /// <summary>Bool: the tutorial was finished or skipped.</summary>
    public const string DONE_KEY = "tutorial_done";
    /// <summary>Int: the step a player who left a level half way goes on from.</summary>
    public const string STEP_KEY = "tutorial_step";
    /// <summary>Levels that show it: the first ones, where nothing else is new.</summary>
    public const int LAST_LEVEL = 2;
    public const float HOLE_STEP_TIME = 8f;
    /// <summary>The hole's step ends with a shot fired after this long, or after <see cref="HOLE_STEP_TIME"/>.</summary>
    public const float HOLE_STEP_READ = 3f;
    /// <summary>How far the pointer must travel (world units) before the aim counts as tried.</summary>
    public const float AIM_TRAVEL = 1.5f;

    static readonly Vector2 BubbleSize = new(460, 130);
    const float SKIP_X = 178, SKIP_Y = -32;
    static readonly Vector2 SkipSize = new(84, 44);
    // the bubble's centre is tried every few pixels from under the score bar to above the booster bar
    const float TOP_Y = 470, BOTTOM_Y = -470, STEP_Y = 10;
    // a ball's radius in reference pixels, around each track point
    const float BALL = 28;

    public static FirstRunTutorial? instance { get => HostSlot<FirstRunTutorial>.Value; private set => HostSlot<FirstRunTutorial>.Value = value; }

    public Step step { get; private set; }
    public RectTransform bubble = null!;
    public Text text = null!;
    public RectTransform hand = null!;
    public RectTransform skipArea = null!;
    public Button skip = null!;
    bool placed;
    float band;

    float stepTime;
    float travelled;
    Vector3? lastPointer;
    Sphere? slot0, slot1;
    bool matched;
    Action<string, float>? onSound;

    public static bool IsDone() => CPrefs.GetBool(DONE_KEY, false);

    public static string TextOf(Step s) => s switch
    {
        Step.Aim => "Move the mouse to aim the cannon",
        Step.Fire => "Click on the chain to fire the ball",
        Step.Match => "Three of a colour burst: fire at balls of the cannon's colour",
        Step.Swap => "Click the cannon to swap for the next ball",
        Step.Hole => "Keep the balls out of the hole: five in and the level is lost",
        _ => "",
    };

    /// <summary>Whether the tutorial runs on <paramref name="level"/> (not in a tournament run).</summary>
    public static bool Wanted(int level) => Covers(level) && !IsDone();

    /// <summary>Levels whose layout keeps the place of "Skip", done or not.</summary>
    public static bool Covers(int level) => level <= LAST_LEVEL && CPrefs.Store.GetInt(PrefKeys.IS_IN_TOURNAMENT, 0) <= 0;

    bool wanted;

    public override void Awake()
    {
        instance = this;
        step = wanted ? (Step)Math.Clamp(CPrefs.GetInt(STEP_KEY, 0), 0, (int)Step.Done) : Step.Done;
        if (!wanted) return;
        // the swap hint over the cannon is one of these steps now, and would cover the hole
        Guide.SetDone(Guide.Type.SwitchBalls, true);
        onSound = (name, _) => { if (name == nameof(Sound.Others.Match)) matched = true; };
        ChainEvents.onSound += onSound;
    }

    public override void OnDestroy()
    {
        if (onSound != null) ChainEvents.onSound -= onSound;
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        if (step == Step.Done) bubble.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (!placed)
        {
            // placed once the level's paths are laid: the same band in a replay
            if (Paths.instance is not { waypoints.Length: > 0 } laid || laid.waypoints[0].Count == 0) return;
            placed = true;
            band = FreeBand();
            bubble.anchoredPosition = new Vector2(0, band);
            skipArea.anchoredPosition = new Vector2(SKIP_X, band + SKIP_Y);
            if (step != Step.Done) Enter(step);
        }
        if (step == Step.Done) return;
        if (MainController.instance is { status: not MainController.Status.Playing })
        {
            bubble.gameObject.SetActive(false);
            return;
        }
        stepTime += Time.deltaTime;
        if (IsStepDone()) Enter(step + 1);
        else if (step == Step.Hole) PointAtHole();
    }

    bool IsStepDone()
    {
        var shooter = BallShooter.instance;
        switch (step)
        {
            case Step.Aim:
                var p = Input.pointerWorld;
                if (lastPointer is { } last) travelled += Vector3.Distance(last, p);
                lastPointer = p;
                return travelled >= AIM_TRAVEL || shooter?.flyingBall != null;
            case Step.Fire:
                return shooter?.flyingBall != null;
            case Step.Match:
                return matched;
            case Step.Swap:
                if (shooter is not { slots.Length: >= 2 }) return false;
                var (a, b) = (shooter.slots[0].sphere, shooter.slots[1].sphere);
                bool swapped = slot0 != null && a == slot1 && b == slot0;
                (slot0, slot1) = (a, b);
                return swapped;
            case Step.Hole:
                return stepTime >= HOLE_STEP_TIME || stepTime >= HOLE_STEP_READ && shooter?.flyingBall != null;
            default:
                return true;
        }
    }

    void Enter(Step next)
    {
        step = next;
        stepTime = 0;
        matched = false;
        slot0 = slot1 = null;
        if (step >= Step.Done)
        {
            Finish();
            return;
        }
        CPrefs.SetInt(STEP_KEY, (int)step);
        CPrefs.Save();
        text.text = TextOf(step);
        bubble.gameObject.SetActive(true);
        skip.gameObject.SetActive(true);
        PlaceHand();
    }

    /// <summary>Ends the tutorial for good (the last step, or "Skip").</summary>
    public void Finish()
    {
        step = Step.Done;
        CPrefs.SetBool(DONE_KEY, true);
        CPrefs.SetInt(STEP_KEY, (int)Step.Done);
        CPrefs.Save();
        bubble.gameObject.SetActive(false);
        skip.gameObject.SetActive(false);
        hand.gameObject.SetActive(false);
    }

    // the band crossed by the fewest track points, away from the cannon; the highest on a tie
    float FreeBand()
    {
        var points = new List<Vector2>();
        var holes = new List<Vector2>();
        if (Paths.instance is { } paths)
            foreach (var w in paths.waypoints)
            {
                // the polyline's points and the middle of each piece, so a long straight counts as much as a bend
                for (int i = 0; i < w.Count; i++)
                {
                    points.Add(ToCanvas(w[i]));
                    if (i + 1 < w.Count) points.Add(ToCanvas((w[i] + w[i + 1]) / 2));
                }
                if (w.Count > 0) holes.Add(ToCanvas(w[^1]));
            }
        var cannon = BallShooter.instance is { IsAlive: true } s ? ToCanvas(s.pivot.position) : (Vector2?)null;
        float best = TOP_Y;
        int fewest = int.MaxValue;
        float halfW = BubbleSize.X / 2 + BALL, halfH = BubbleSize.Y / 2 + BALL;
        for (float y = TOP_Y; y >= BOTTOM_Y; y -= STEP_Y)
        {
            int n = 0;
            foreach (var q in points)
                if (MathF.Abs(q.X) < halfW && MathF.Abs(q.Y - y) < halfH) n++;
            if (cannon is { } c && MathF.Abs(c.Y - y) < halfH + 70) n += 1000;
            foreach (var h in holes)
                if (MathF.Abs(h.X) < halfW + 40 && MathF.Abs(h.Y - y) < halfH + 40) n += 1000;
            if (n < fewest)
            {
                fewest = n;
                best = y;
            }
        }
        return best;
    }

    Vector2 ToCanvas(Vector3 world)
    {
        var screen = Host.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X - UiFactory.WIDTH / 2, screen.Y - UiFactory.HEIGHT / 2);
    }

    // the hand points at what the step is about: the cannon, or the hole
    void PlaceHand()
    {
        hand.gameObject.SetActive(step is Step.Swap or Step.Hole);
        if (step == Step.Swap && BallShooter.instance is { IsAlive: true } s) hand.anchoredPosition = ToCanvas(s.pivot.position) + new Vector2(0, 70);
        if (step == Step.Hole) PointAtHole();
    }

    void PointAtHole()
    {
        if (Paths.instance is not { waypoints.Length: > 0 } paths || paths.waypoints[0].Count == 0) return;
        hand.anchoredPosition = ToCanvas(paths.waypoints[0][^1]) + new Vector2(0, 60);
    }

    /// <summary>Builds the tutorial on the guides' canvas on the levels it covers (the place of "Skip"
    /// as well when the player has done it); none elsewhere.</summary>
    public static FirstRunTutorial? Build(Transform canvas, int level)
    {
        if (!Covers(level)) return null;
        bool wanted = Wanted(level);
        var root = UiFactory.Node(canvas, "Tutorial", Vector2.Zero, new Vector2(UiFactory.WIDTH, UiFactory.HEIGHT)).transform;
        var bubble = UiFactory.Panel(root, "TutorialBubble", new Vector2(0, TOP_Y), BubbleSize, UiSprites.HINT);
        bubble.raycastTarget = false;
        UiFactory.Label(bubble.transform, "TutorialTitle", "How to play", new Vector2(-30, 42), new Vector2(360, 30), 20, UiFactory.TitleColor, bold: true)
            .raycastTarget = false;
        var text = UiFactory.Label(bubble.transform, "TutorialText", "", new Vector2(-42, -14), new Vector2(350, 78), 21, UiFactory.BodyColor);
        text.raycastTarget = false;
        // an invisible catcher under "Skip" that stays when the tutorial is done
        var area = UiFactory.Panel(root, "TutorialSkipArea", new Vector2(SKIP_X, TOP_Y + SKIP_Y), SkipSize, UiSprites.PANEL);
        area.color = new Color(0, 0, 0, 0);
        var skip = UiFactory.Button(area.transform, "ButtonSkipTutorial", "Skip", Vector2.Zero, SkipSize, UiSprites.BUTTON);
        var hand = UiFactory.Panel(root, "TutorialHand", Vector2.Zero, new Vector2(72, 72), UiSprites.HINT_HAND);
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        if (!wanted)
        {
            bubble.gameObject.SetActive(false);
            skip.gameObject.SetActive(false);
        }
        var tutorial = root.gameObject.AddComponent<FirstRunTutorial>(t =>
        {
            t.wanted = wanted;
            t.bubble = bubble.GetComponent<RectTransform>()!;
            t.text = text;
            t.hand = hand.GetComponent<RectTransform>()!;
            t.skipArea = area.GetComponent<RectTransform>()!;
            t.skip = skip;
        });
        skip.onClick.AddListener(tutorial.Finish);
        return tutorial;
    }
}
