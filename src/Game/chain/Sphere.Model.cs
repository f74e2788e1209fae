namespace VornBlast.Game.Chain;

/// <summary>Ball kinds, life states and shared ball constants. The scene-object side of
/// the ball lives in another part of this class.</summary>
public partial class Sphere
{
    /// <summary>Kind of a ball. The colour values double as colour indexes, so the numbering is fixed.</summary>
    public enum Type
    {
        Sphere1 = 0,
        Sphere2 = 1,
        Sphere3 = 2,
        Sphere4 = 3,
        Sphere5 = 4,
        Pusher = 5,
        MultiColor = 6,
        Bomb = 7,
        WillExplode = 8,
        Trace = 9,
        Color = 10,
        Hidden = 11,
        Black = 12,
    }

    /// <summary>Life state of one ball.</summary>
    public enum Status
    {
        Preparing = 0,
        Joining = 1,
        Moving = 2,
        Flying = 3,
        Exploding = 4,
        Destroyed = 5,
    }

    public const float RADIUS = 0.26f;
    public const float FLYING_SPEED = 12.0f;
    public const float REVERSE_SPEED = 5.0f;
    public const float BACKWARD_SPEED = 2.5f;
    public const float PUSH_SPEED = 3.5f;
    public const float REPLACE_SPEED = 3.4f;
    public const float JOIN_TIME = 0.06f;
    public const float SLOWDOWN_TIME_LONG = 7.0f;
    public const float SLOWDOWN_TIME_SHORT = 5.0f;

    /// <summary>Number of normal colours the art provides (Sphere1 … Sphere5).</summary>
    public const int NUM_COLORS = 5;

    /// <summary>Most ice layers a ball can carry (one ice picture per layer).</summary>
    public const int MAX_ICE_LAYER = 3;

    /// <summary>True for the five colour kinds.</summary>
    public static bool IsColorType(Type type) => type >= Type.Sphere1 && type <= Type.Sphere5;
}
