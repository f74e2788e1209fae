using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// A faint line from the cannon along the direction a shot at the pointer would take, ending
/// where the ball would first touch a chain ball (or at the edge of the view). A player's aid:
/// it reads the scene and changes nothing in play.
/// </summary>
public sealed class AimGuide : Component
{
    public static readonly Color GUIDE_COLOR = new(1f, 1f, 1f, 0.3f);
    public const float GUIDE_WIDTH = 0.04f;

    LineRenderer? line;

    /// <summary>The chain ball the line ends on, or null when it runs to the edge.</summary>
    public Sphere? target { get; private set; }

    public override void Awake()
    {
        line = gameObject.GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        line.width = GUIDE_WIDTH;
        line.color = GUIDE_COLOR;
        line.sortingOrder = -1;
        line.visible = false;
    }

    public override void Update()
    {
        if (line == null) return;
        target = null;
        if (!TryAim(out var from, out var direction))
        {
            line.visible = false;
            return;
        }
        var hit = ShotTracer.FirstHit(from, direction, out float distance);
        if (hit == null)
            distance = ShotGeometry.DistanceToEdge(from, direction,
                -PlayArea.VIEW_HALF_WIDTH, PlayArea.VIEW_HALF_WIDTH, -PlayArea.VIEW_HALF_HEIGHT, PlayArea.VIEW_HALF_HEIGHT);
        target = hit;
        var to = from + direction * distance;
        line.points.Clear();
        line.points.Add(new Vector3(from, 0));
        line.points.Add(new Vector3(to, 0));
        line.visible = true;
    }

    // where the current ball would start and which way it would fly if the pointer pressed now
    bool TryAim(out Vector2 from, out Vector2 direction)
    {
        from = default;
        direction = Vector2.UnitY;
        if (BallShooter.instance is not { IsAlive: true } shooter) return false;
        if (shooter.slots.Length == 0 || shooter.slots[0].sphere is not { IsAlive: true } ball) return false;
        if (shooter.uiEvent is { } ui && (ui.isPressed || ui.Contains(Input.pointerWorld))) return false;
        if (CUtils.IsPointerOverUIObject()) return false;

        var pointer = Input.pointerWorld;
        var touch = new Vector2(pointer.X, pointer.Y);
        if (!PlayArea.Contains(touch.X, touch.Y)) return false;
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
