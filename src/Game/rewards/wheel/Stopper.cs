using VornBlast.Engine;

namespace VornBlast.Game.Rewards.Wheel;

/// <summary>
/// The pointer pin at the top of the wheel. Each piece carries a pin point on its centre
/// line; while one passes under the pin, the pin's "isPlay" flag is up and the header shows
/// that piece, so during a spin the header follows the pieces going by.
/// </summary>
public sealed class Stopper : Component
{
    /// <summary>Half the width of a pin point, in degrees of the wheel.</summary>
    public const float PIN_HALF_WIDTH = 6f;

    public Animator anim { get; set; } = null!;
    public WheelController wheel { get; set; } = null!;
    /// <summary>The piece whose pin point is under the pin, or −1.</summary>
    public int touching { get; private set; } = -1;

    public override void Start() => anim ??= GetComponent<Animator>()!;

    public override void Update()
    {
        int now = PieceAtPin(wheel.wheelParent.localRotationZ);
        if (now == touching) return;
        if (touching >= 0) anim.SetBool("isPlay", false);
        touching = now;
        if (now < 0) return;
        anim.SetBool("isPlay", true);
        wheel.ShowHeader(now);
    }

    /// <summary>The piece whose centre line is within the pin's reach at this wheel angle, or −1.</summary>
    public static int PieceAtPin(float wheelAngle)
    {
        for (int p = 0; p < WheelController.PIECES; p++)
        {
            float off = (wheelAngle + 45f * p + 90f) % 360f;
            if (off < 0) off += 360f;
            if (off <= PIN_HALF_WIDTH || off >= 360f - PIN_HALF_WIDTH) return p;
        }
        return -1;
    }
}
