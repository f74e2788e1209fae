namespace VornBlast.Game;

/// <summary>
/// Sprite names of the home screen and the map; the desktop draws each one.
/// <list type="table">
/// <item><c>map_ground_&lt;theme&gt;</c> — a stretch of landscape in a level theme's colours (one per theme of <see cref="LevelThemes"/>), tiled along the map.</item>
/// <item><c>map_road</c> — one round paving stone of the road (drawn many times along it).</item>
/// <item><c>map_tree</c>, <c>map_pine</c>, <c>map_rock</c>, <c>map_bush</c>, <c>map_flowers</c>, <c>map_hut</c> — scenery.</item>
/// <item><c>map_village</c> — the start of the road, left of level 1.</item>
/// <item><c>level_node</c>, <c>level_node_locked</c> — a level's round node, pressable or locked; <c>level_node_broken</c> — a level that cannot be played.</item>
/// <item><c>level_glow</c> — the ring around the current level (tinted, pulsing).</item>
/// <item><c>star</c> — an earned star (the complete dialog's star).</item>
/// <item><c>map_bar</c> — the bottom bar of the map; <c>home_backdrop</c> — the home screen's backdrop; <c>logo</c> — the title plate.</item>
/// <item><c>coin</c>, <c>ruby</c> — the coin and ruby icons beside their totals (the same pictures as in the level and the shop).</item>
/// </list>
/// </summary>
public static class MapSprites
{
    public const string GROUND_PREFIX = "map_ground_";
    public const string ROAD = "map_road";
    public const string VILLAGE = "map_village";
    public static readonly IReadOnlyList<string> SCENERY = ["map_tree", "map_pine", "map_rock", "map_bush", "map_flowers", "map_hut"];
    public const string NODE = "level_node";
    public const string NODE_LOCKED = "level_node_locked";
    public const string NODE_BROKEN = "level_node_broken";
    public const string GLOW = "level_glow";
    public const string STAR_ON = "star";
    public const string BAR = "map_bar";
    public const string HOME_BACKDROP = "home_backdrop";
    public const string LOGO = "logo";
    public const string COIN = "coin";
    public const string RUBY = "ruby";
}
