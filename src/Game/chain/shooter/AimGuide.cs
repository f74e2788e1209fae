using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// A line from the cannon along the direction a shot at the pointer would take, in the colour of
/// the loaded ball over a dark edge (so it shows on every backdrop), ending on the chain ball the
/// shot would hit (or at the edge of the view). A player's aid: it reads the scene and changes
/// nothing in play.
/// </summary>
public sealed class AimGuide : Component
{
    /// <summary>The line's colour for balls without one of their own (bombs, jokers).</summary>
    public static readonly Color GUIDE_COLOR = new(1f, 1f, 1f, 0.75f);
    public static readonly Color EDGE_COLOR = new(0.05f, 0.05f, 0.1f, 0.55f);
    public const float GUIDE_WIDTH = 0.05f;
    public const float EDGE_WIDTH = 0.1f;
    public const float GUIDE_ALPHA = 0.8f;

    LineRenderer? line;
    LineRenderer? edge;

    /// <summary>The chain ball the line ends on, or null when it runs to the edge.</summary>
    public Sphere? target { get; private set; }

    public override void Awake()
    {
        line = gameObject.GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        line.width = GUIDE_WIDTH;
        line.color = GUIDE_COLOR;
        line.sortingOrder = -1;
        line.visible = false;
        var under = new GameObject("AimGuideEdge", Host);
        under.transform.SetParent(transform, false);
        edge = under.AddComponent<LineRenderer>();
        edge.width = EDGE_WIDTH;
        edge.color = EDGE_COLOR;
        edge.sortingOrder = -2;
        edge.visible = false;
    }

    /// <summary>The guide's colour for the ball about to be fired.</summary>
    public static Color ColorFor(Sphere ball)
    {
        var t = ball.type == Sphere.Type.Hidden ? ball.hiddenType : ball.type;
        if (!Sphere.IsColorType(t)) return GUIDE_COLOR;
        var c = PlayUtils.EffectColor((int)t);
        return new Color(c.r, c.g, c.b, GUIDE_ALPHA);
    }

    public override void Update()
    {
        if (line == null) return;
        target = null;
        if (!TryAim(out var from, out var direction, out var ball))
        {
            line.visible = false;
            if (edge != null) edge.visible = false;
            return;
        }
        var hit = ShotTracer.FirstHit(from, direction, out float distance);
        if (hit == null)
            distance = ShotGeometry.DistanceToEdge(from, direction,
                -PlayArea.VIEW_HALF_WIDTH, PlayArea.VIEW_HALF_WIDTH, -PlayArea.VIEW_HALF_HEIGHT, PlayArea.VIEW_HALF_HEIGHT);
        else distance += Sphere.RADIUS;   // from where the shot touches to the struck ball's rim
        target = hit;
        var to = from + direction * distance;
        line.color = ColorFor(ball);
        foreach (var l in new[] { line, edge })
        {
            if (l == null) continue;
            l.points.Clear();
            l.points.Add(new Vector3(from, 0));
            l.points.Add(new Vector3(to, 0));
            l.visible = true;
        }
    }

    // where the current ball would start and which way it would fly if the pointer pressed now
    bool TryAim(out Vector2 from, out Vector2 direction, out Sphere ball)
    {
        from = default;
        direction = Vector2.UnitY;
        ball = null!;
        if (BallShooter.instance is not { IsAlive: true } shooter) return false;
        if (shooter.slots.Length == 0 || shooter.slots[0].sphere is not { IsAlive: true } loaded) return false;
        ball = loaded;
        var pointer = Input.pointerWorld;
        var touch = new Vector2(pointer.X, pointer.Y);
        // the cheap test first: outside the play area nothing else needs asking (the interface walk least of all)
        if (!PlayArea.Contains(touch.X, touch.Y)) return false;
        if (shooter.uiEvent is { } ui && (ui.isPressed || ui.Contains(Input.pointerWorld))) return false;
        if (CUtils.IsPointerOverUIObject()) return false;
        var pivot = shooter.pivot.position;
        var ballAt = ball.transform.position;
        if (shooter.type == BallShooter.Type.Rotate)
        {
            var centre = new Vector2(pivot.X, pivot.Y);
            if (ShotGeometry.Direction(centre, touch) is not { } d) return false;
            direction = d;
            from = centre + d * Vector2.Distance(centre, new Vector2(ballAt.X, ballAt.Y));
        }
        else
        {
            from = new Vector2(touch.X, ballAt.Y);
        }
        return true;
    }
}
