namespace VornBlast.Desktop.Art;

[Flags]
public enum ArtFlags
{
    None = 0,
    /// <summary>Turns with the ball's roll (the symbol spins).</summary>
    Spins = 1,
    /// <summary>Gets the fixed ball light layer drawn over it, unturned.</summary>
    Lit = 2,
    /// <summary>A full-screen picture with a texture of its own rather than an atlas cell.</summary>
    Backdrop = 4,
    /// <summary>A backdrop repeated at its own scale over a larger rectangle (the map's ground).</summary>
    Tiled = 8,
}

/// <summary>How to bake one sprite: its pixel size and painter.</summary>
public sealed record ArtEntry(string Name, int Width, int Height, Action<ArtCanvas> Paint, ArtFlags Flags = ArtFlags.None);

/// <summary>
/// The sprite-name → picture table: every name the game gives a SpriteRenderer or an
/// Image is drawn from here. Names with a colour index ("ball" + index) look up
/// "ball_&lt;index&gt;". An unknown name draws as a soft dot and is reported once.
///
///   ball_0..4           normal balls, red/yellow/green/blue/purple with ring/triangle/square/plus/star
///   ball_multicolor     joker            ball_bomb        bomb (does not spin)
///   ball_color_0..4     colour changer   ball_hidden      hidden "?"      ball_black   blocker
///   ball_light          light layer drawn over lit balls
///   ice_1..3 (ice)      ice cover by layers
///   pusher, trace, hole, track, shadow, smoke, particle/dot, burst, ring, explosion
///   cannon, cannon_base
///   item_bomb, item_color, item_multicolor, item_pause, item_backward, item_bombrain, item_coin
///   coin, ruby, star, star_empty, hint_hand, bonus_spark
///   sats, zuvo          the reward currencies; icon_withdraw, icon_wheel, icon_share, icon_leaderboard  home feature buttons
///   booster_0..4        the booster bar's icons (rain of bombs, bomb, multi-colour, colour, backward); icon_pause
///   map_road, map_tree, map_pine, map_rock, map_bush, map_flowers, map_hut, map_village
///   level_node, level_node_locked, level_node_broken, level_glow, map_path (the road's bed: a plain disc, tinted)
///   map_ground_&lt;theme&gt;  the map's landscape, tiled; map_ground_in_&lt;theme&gt;  the band where it fades in
///   over the theme before; home_backdrop  the home screen
///   compliment_threehit/fourhit/goodjob/great/welldone/excellent/awesome  word art, drawn as outlined text
///   quad_&lt;theme&gt;       backdrops (meadow, forest, desert, snow, ice, lava, ocean, beach, night, space, temple, stone, candy, autumn, swamp; others by name hash)
///   panel, button, button_green, button_red, button_flat, overlay, fader, toggle_on/off, toast, hint, bar, bar_fill,
///   bar_back, badge, hud_bar, map_bar, logo, tab, tab_selected:
///                       interface shapes, drawn as vectors by the widget painter
/// </summary>
public static class SpriteArt
{
    public const int BallPx = 112;

    private static readonly Dictionary<string, ArtEntry> Table = Build();

    public static IReadOnlyCollection<ArtEntry> All => Table.Values;

    /// <summary>Names the widget painter draws as vector shapes instead of atlas pictures.</summary>
    public static readonly HashSet<string> InterfaceShapes = new(StringComparer.Ordinal)
    {
        "panel", "map_bar", "logo", "tab", "tab_selected", "hud_bar", "bar_back", "badge", "button", "button_green", "button_red", "button_blue", "button_yellow", "button_flat", "overlay", "fader",
        "toggle_on", "toggle_off", "toggle", "toast", "hint", "bar", "bar_fill", "white", "",
        "wheel_sector", "wheel_pin", "wheel_hub",
    };

    private static Dictionary<string, ArtEntry> Build()
    {
        var t = new Dictionary<string, ArtEntry>(StringComparer.Ordinal);
        void Add(string name, int w, int h, Action<ArtCanvas> paint, ArtFlags flags = ArtFlags.None) => t[name] = new ArtEntry(name, w, h, paint, flags);
        void Alias(string alias, string name) => t[alias] = t[name] with { Name = alias };

        const ArtFlags ball = ArtFlags.Spins | ArtFlags.Lit;
        for (int i = 0; i < 5; i++)
        {
            int k = i;
            Add($"ball_{k}", BallPx, BallPx, c => BallArt.PaintNormal(c, k), ball);
            Add($"ball_color_{k}", BallPx, BallPx, c => BallArt.PaintChanger(c, k), ball);
        }
        Alias("ball", "ball_0");
        Alias("ball_color", "ball_color_0");
        Add("ball_multicolor", BallPx, BallPx, BallArt.PaintMultiColour, ball);
        Alias("ball_multi", "ball_multicolor");
        Alias("multicolor", "ball_multicolor");
        Add("ball_bomb", BallPx, BallPx, BallArt.PaintBomb, ArtFlags.Lit);
        Alias("bomb", "ball_bomb");
        Add("ball_hidden", BallPx, BallPx, BallArt.PaintHidden, ball);
        Alias("hidden", "ball_hidden");
        Add("ball_black", BallPx, BallPx, BallArt.PaintBlack, ball);
        Alias("black", "ball_black");
        Add("ball_light", BallPx, BallPx, BallArt.PaintLight);
        for (int l = 1; l <= 3; l++)
        {
            int k = l;
            Add($"ice_{k}", BallPx, BallPx, c => BallArt.PaintIce(c, k));
        }
        Alias("ice", "ice_1");
        Add("pusher", BallPx, BallPx, WorldArt.PaintPusher);
        Add("trace", 64, 64, WorldArt.PaintSoftDot);
        Add("hole", 160, 160, WorldArt.PaintHole);
        Add("track", 64, 64, WorldArt.PaintTrack);
        Add("shadow", 64, 64, WorldArt.PaintShadow);
        Add("smoke", 128, 128, WorldArt.PaintSmoke);
        Add("dot", 32, 32, WorldArt.PaintSoftDot);
        Alias("particle", "dot");
        Add("burst", 128, 128, ItemArt.PaintBurst);
        Alias("explosion", "burst");
        Add("ring", 96, 96, ItemArt.PaintRing);
        Add("cannon", 128, 192, WorldArt.PaintCannon);
        Add("cannon_base", 160, 160, WorldArt.PaintCannonBase);
        Add("item_bomb", 128, 128, c => ItemArt.PaintBadge(c, Rgba.Hex(0xE53935), ItemArt.PaintBombIcon));
        Add("item_color", 128, 128, c => ItemArt.PaintBadge(c, Rgba.Hex(0xFFFFFF).Scale(0.92f), ItemArt.PaintColourIcon));
        Add("item_multicolor", 128, 128, c => ItemArt.PaintBadge(c, Rgba.Hex(0x7E57C2), ItemArt.PaintMultiIcon));
        Add("item_pause", 128, 128, c => ItemArt.PaintBadge(c, Rgba.Hex(0x1E88E5), ItemArt.PaintPauseIcon));
        Add("item_backward", 128, 128, c => ItemArt.PaintBadge(c, Rgba.Hex(0x43A047), ItemArt.PaintBackwardIcon));
        Add("item_bombrain", 128, 128, c => ItemArt.PaintBadge(c, Rgba.Hex(0xFF8F00), ItemArt.PaintRainIcon));
        Add("item_coin", 128, 128, ItemArt.PaintCoin);
        Add("coin", 96, 96, ItemArt.PaintCoin);
        Add("ruby", 96, 96, ItemArt.PaintRuby);
        Add("sats", 96, 96, RewardArt.PaintSats);
        Add("zuvo", 96, 96, RewardArt.PaintZuvo);
        Add("life", 96, 96, PrizeArt.PaintLife);
        Add("energy", 96, 96, PrizeArt.PaintEnergy);
        Add("key", 96, 96, PrizeArt.PaintKey);
        Add("lootbox", 128, 128, c => PrizeArt.PaintChest(c, open: false));
        Add("lootbox_open", 128, 128, c => PrizeArt.PaintChest(c, open: true));
        Add("icon_withdraw", 96, 96, RewardArt.PaintWithdraw);
        Add("icon_wheel", 96, 96, RewardArt.PaintWheel);
        Add("icon_share", 96, 96, RewardArt.PaintShare);
        Add("icon_leaderboard", 96, 96, RewardArt.PaintLeaderboard);
        Add("star", 128, 128, c => ItemArt.PaintStar(c, lit: true));
        Add("star_empty", 128, 128, c => ItemArt.PaintStar(c, lit: false));
        Add("hint_hand", 128, 128, ItemArt.PaintHand);
        // The booster bar shows the items' own icons, by booster id.
        Alias("booster_0", "item_bombrain");
        Alias("booster_1", "item_bomb");
        Alias("booster_2", "item_multicolor");
        Alias("booster_3", "item_color");
        Alias("booster_4", "item_backward");
        Alias("icon_pause", "item_pause");
        Add("bonus_spark", 64, 64, MapArt.PaintSpark);
        Add("map_road", 48, 48, MapArt.PaintRoadStone);
        Add("map_tree", 128, 128, MapArt.PaintTree);
        Add("map_pine", 128, 128, MapArt.PaintPine);
        Add("map_rock", 128, 128, MapArt.PaintRock);
        Add("map_bush", 128, 128, MapArt.PaintBush);
        Add("map_flowers", 128, 128, MapArt.PaintFlowers);
        Add("map_hut", 128, 128, MapArt.PaintHut);
        Add("map_village", 240, 204, MapArt.PaintVillage);
        Add("level_node", 128, 128, c => MapArt.PaintNode(c, Rgba.Hex(0xFFA726), Rgba.Hex(0xFFF3E0), locked: false, broken: false));
        Add("level_node_locked", 128, 128, c => MapArt.PaintNode(c, Rgba.Hex(0x90A4AE), Rgba.Hex(0xCFD8DC), locked: true, broken: false));
        Add("level_node_broken", 128, 128, c => MapArt.PaintNode(c, Rgba.Hex(0x616161), Rgba.Hex(0x9E9E9E), locked: false, broken: true));
        Add("level_glow", 128, 128, MapArt.PaintGlow);
        Add("map_path", 64, 64, MapArt.PaintDisc);
        return t;
    }

    /// <summary>
    /// The entry for a sprite name and optional variant (a colour index or a layer count; −1 for none).
    /// Backdrops are made on demand; null for a name the table does not know.
    /// </summary>
    public static ArtEntry? Resolve(string name, int variant = -1)
    {
        if (variant >= 0 && Table.TryGetValue($"{name}_{variant}", out var withVariant)) return withVariant;
        if (Table.TryGetValue(name, out var art)) return art;
        if (name == "home_backdrop") return new ArtEntry(name, 360, 640, MapArt.PaintHome, ArtFlags.Backdrop);
        if (name.StartsWith("map_ground_in_", StringComparison.Ordinal))
        {
            string ground = name["map_ground_in_".Length..];
            return new ArtEntry(name, MapGroundArt.Width / 2, MapGroundArt.Height, c => MapGroundArt.PaintFadeIn(c, ground), ArtFlags.Backdrop);
        }
        if (name.StartsWith("map_ground_", StringComparison.Ordinal))
        {
            string ground = name["map_ground_".Length..];
            return new ArtEntry(name, MapGroundArt.Width, MapGroundArt.Height, c => MapGroundArt.PaintGround(c, ground), ArtFlags.Backdrop | ArtFlags.Tiled);
        }
        if (name.StartsWith("quad_", StringComparison.Ordinal) || name.StartsWith("backdrop_", StringComparison.Ordinal))
        {
            string theme = name[(name.IndexOf('_') + 1)..];
            return new ArtEntry(name, 360, 640, c => BackdropArt.Paint(c, theme), ArtFlags.Backdrop);
        }
        return null;
    }

    public static ArtCanvas Bake(ArtEntry art)
    {
        var c = new ArtCanvas(art.Width, art.Height);
        art.Paint(c);
        return c;
    }
}
