using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// Relays pointer gestures on a world-space touch area (a circle of <see cref="radius"/> around
/// the object) to whichever callbacks are set: press, release, drag and click (press and
/// release both on the area). The release and drag belong to a press that began on the area,
/// wherever the pointer is by then. A press on an interface control is the control's, not ours.
/// </summary>
public sealed class UIEvent : Component
{
    public Action<PointerEventData>? onPointerClick;
    public Action? onMouseDown;
    public Action? onMouseUp;
    public Action? onMouseDrag;

    /// <summary>Radius of the touch area in world units.</summary>
    public float radius = 0.6f;

    bool pressed;
    int polledFrame = -1;
    Vector2 lastPointer;

    public bool isPressed => pressed;

    public bool Contains(Vector3 world)
    {
        var p = transform.position;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        return dx * dx + dy * dy <= radius * radius;
    }

    public override void Update() => Poll();

    /// <summary>
    /// Handles this frame's pointer once. Readers that must see the press in the same frame
    /// (the shooter decides whether to fire) call it before looking, whatever the update order.
    /// </summary>
    public void Poll()
    {
        if (!isActiveAndEnabled || polledFrame == Time.frameCount) return;
        polledFrame = Time.frameCount;
        var input = Input;
        var screen = input.pointerPosition;
        var world = input.pointerWorld;

        if (input.GetPointerDown() && !pressed && Contains(world) && !Host.UI.IsPointerOverUI())
        {
            pressed = true;
            lastPointer = screen;
            onMouseDown?.Invoke();
        }
        else if (pressed && input.GetPointer() && screen != lastPointer)
        {
            lastPointer = screen;
            onMouseDrag?.Invoke();
        }

        if (pressed && (input.GetPointerUp() || !input.GetPointer()))
        {
            pressed = false;
            onMouseUp?.Invoke();
            if (Contains(world)) onPointerClick?.Invoke(new PointerEventData(screen, world));
        }
    }

    public override void OnDisable()
    {
        // a press cut short by deactivation still ends, so a holder never stays "down"
        if (!pressed) return;
        pressed = false;
        onMouseUp?.Invoke();
    }
}
