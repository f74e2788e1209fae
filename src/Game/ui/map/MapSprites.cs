using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// Sprite names of the home screen and the map; the desktop draws each one.
/// <list type="table">
/// <item><c>quad_&lt;theme&gt;</c> — the level backdrop behind the home screen (a world sprite, as in a level).
/// The map's ground is plain colour per theme (<see cref="GroundColor"/>) under the scenery.</item>
/// <item><c>dot</c> — one paving stone of the road (tinted, drawn many times along it).</item>
/// <item><c>map_tree</c>, <c>map_pine</c>, <c>map_rock</c>, <c>map_bush</c>, <c>map_flowers</c>, <c>map_hut</c> — scenery.</item>
/// <item><c>map_village</c> — the start of the road, left of level 1.</item>
/// <item><c>bar_fill</c>, <c>bar</c> — a level's round node, pressable (gold) or locked (dark); <c>button_red</c> — a level that cannot be played.</item>
/// <item><c>ring</c> — the ring around the current level (tinted, pulsing).</item>
/// <item><c>star</c> — an earned star (the complete dialog's star).</item>
/// <item><c>panel</c> — the map's bottom bar (tinted dark).</item>
/// <item><c>coin</c>, <c>ruby</c> — the coin and ruby icons beside their totals (the same pictures as in the level and the shop).</item>
/// </list>
/// </summary>
public static class MapSprites
{
    public const string BACKDROP_PREFIX = "quad_";
    public const string ROAD = "dot";
    public const string VILLAGE = "map_village";
    public static readonly IReadOnlyList<string> SCENERY = ["map_tree", "map_pine", "map_rock", "map_bush", "map_flowers", "map_hut"];
    public const string NODE = "bar_fill";
    public const string NODE_LOCKED = "bar";
    public const string NODE_BROKEN = "button_red";
    public const string GLOW = "ring";
    public const string STAR_ON = "star";
    public const string BAR = "panel";
    public const string COIN = "coin";
    public const string RUBY = "ruby";

    /// <summary>The ground colour of a level theme's stretch of the map.</summary>
    public static Color GroundColor(string theme) => theme switch
    {
        "meadow" => new(0.45f, 0.70f, 0.33f),
        "beach" => new(0.93f, 0.84f, 0.60f),
        "forest" => new(0.22f, 0.47f, 0.25f),
        "desert" => new(0.86f, 0.70f, 0.43f),
        "canyon" => new(0.72f, 0.42f, 0.28f),
        "glacier" => new(0.74f, 0.87f, 0.94f),
        "swamp" => new(0.39f, 0.45f, 0.27f),
        "volcano" => new(0.40f, 0.20f, 0.17f),
        "temple" => new(0.62f, 0.60f, 0.52f),
        "space" => new(0.14f, 0.15f, 0.30f),
        _ => new(0.45f, 0.70f, 0.33f),
    };
}
