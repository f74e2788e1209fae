namespace VornBlast.Game.UI.Map;

/// <summary>
/// Sprite names of the home screen and the map; the desktop draws each one.
/// <list type="table">
/// <item><c>map_ground_&lt;theme&gt;</c> — a stretch of landscape in a level theme's look, repeated along the map;
/// <c>map_ground_in_&lt;theme&gt;</c> — the band where that landscape fades in over the one before it.</item>
/// <item><c>map_path</c> — a plain disc; overlapping rows of them, tinted, make the road's edge and bed.</item>
/// <item><c>map_road</c> — one paving stone, set along the middle of the road.</item>
/// <item><c>map_tree</c>, <c>map_pine</c>, <c>map_rock</c>, <c>map_bush</c>, <c>map_flowers</c>, <c>map_hut</c> — scenery.</item>
/// <item><c>map_village</c> — the start of the road, left of level 1.</item>
/// <item><c>level_node</c>, <c>level_node_locked</c> — a level's round node, pressable (gold) or locked (grey, padlock);
/// <c>level_node_broken</c> — a level that cannot be played (no-entry badge).</item>
/// <item><c>level_glow</c> — the ring around the current level (tinted, pulsing).</item>
/// <item><c>star</c>, <c>star_empty</c> — an earned star and the slot of one not earned.</item>
/// <item><c>map_bar</c> — the map's bottom bar; <c>home_backdrop</c> — the home screen; <c>logo</c> — the title plate.</item>
/// <item><c>coin</c>, <c>ruby</c> — the coin and ruby icons beside their totals (the same pictures as in the level and the shop).</item>
/// </list>
/// </summary>
public static class MapSprites
{
    public const string GROUND_PREFIX = "map_ground_";
    public const string GROUND_IN_PREFIX = "map_ground_in_";
    public const string PATH = "map_path";
    public const string ROAD = "map_road";
    public const string VILLAGE = "map_village";
    public const string TREE = "map_tree", PINE = "map_pine", ROCK = "map_rock", BUSH = "map_bush", FLOWERS = "map_flowers", HUT = "map_hut";
    public const string NODE = "level_node";
    public const string NODE_LOCKED = "level_node_locked";
    public const string NODE_BROKEN = "level_node_broken";
    public const string GLOW = "level_glow";
    public const string STAR_ON = "star";
    public const string STAR_OFF = "star_empty";
    public const string BAR = "map_bar";
    public const string HOME_BACKDROP = "home_backdrop";
    public const string LOGO = "logo";
    public const string COIN = "coin";
    public const string RUBY = "ruby";

    /// <summary>The scenery that suits a level theme's stretch of the map: no flowers on a glacier.</summary>
    public static IReadOnlyList<string> Scenery(string theme) => theme switch
    {
        "beach" => [BUSH, ROCK, FLOWERS, HUT, TREE],
        "forest" => [PINE, TREE, PINE, BUSH, TREE],
        "desert" or "canyon" => [ROCK, ROCK, HUT, BUSH],
        "glacier" => [PINE, ROCK, PINE],
        "swamp" => [TREE, BUSH, PINE, BUSH],
        "volcano" or "space" => [ROCK],
        "temple" => [ROCK, TREE, HUT, BUSH],
        _ => [TREE, BUSH, FLOWERS, PINE, HUT, TREE],
    };
}
