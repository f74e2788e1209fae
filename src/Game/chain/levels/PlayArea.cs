namespace VornBlast.Game.Chain.Levels;

/// <summary>The part of the world where chains may run: the visible 7.2 × 12.8 view less the
/// score bar at the top and the booster bar at the bottom, kept one ball radius inside.</summary>
public static class PlayArea
{
    public const float VIEW_HALF_WIDTH = 3.6f;
    public const float VIEW_HALF_HEIGHT = 6.4f;
    /// <summary>Above this the score bar is drawn.</summary>
    public const float HUD_TOP = 5.6f;
    /// <summary>Below this the booster bar is drawn.</summary>
    public const float HUD_BOTTOM = -5.4f;

    public const float MIN_X = -VIEW_HALF_WIDTH + Sphere.RADIUS;
    public const float MAX_X = VIEW_HALF_WIDTH - Sphere.RADIUS;
    public const float MIN_Y = HUD_BOTTOM + Sphere.RADIUS;
    public const float MAX_Y = HUD_TOP - Sphere.RADIUS;

    /// <summary>Least distance between a Rotate cannon and any point of a path.</summary>
    public const float CANNON_CLEARANCE = 1.0f;
    /// <summary>Least height of a path above the line an Up/Down cannon slides along.</summary>
    public const float UP_LINE_CLEARANCE = 0.5f;
    /// <summary>An Up/Down cannon slides between these heights.</summary>
    public const float UP_CANNON_MIN_Y = HUD_BOTTOM;
    public const float UP_CANNON_MAX_Y = -4.0f;

    /// <summary>A path shorter than this cannot hold a wave's first balls before the hole.</summary>
    public const float MIN_PATH_LENGTH = 3.0f;

    public static bool Contains(float x, float y) => x >= MIN_X && x <= MAX_X && y >= MIN_Y && y <= MAX_Y;
}
