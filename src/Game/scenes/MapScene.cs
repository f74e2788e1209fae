/*
 * Builds the level map as one object tree, top down. The catalogue's level list is read first and
 * drives the width of the scrolling content, the landscape, the nodes and the bar's title.
 * Landscape and nodes go inside the content, while the bar hangs on the canvas itself and so stays
 * put as the map scrolls. The controller is added last and is handed the node parent and the
 * content. Node labels start empty, and each node's components get references to its label, stars
 * and sprites.
 */
using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Map;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Scenes;

/// <summary>
/// Scene 1, the level map: a road winding left to right through the levels' landscapes, one
/// node per level on it, and a bottom bar with the way home, the shop and the rubies. The map
/// scrolls sideways by drag and wheel.
/// </summary>
public static class MapScene
{
    public const string NAME = "Map";
    public const float BAR_HEIGHT = 320;
    /// <summary>
    /// Joined with the level number to name a node, so level 7 becomes "Level_7".
    /// </summary>
    public const string LEVEL_BUTTON_PREFIX = "Level_";

    static readonly Color NodeTextColor = new(0.36f, 0.2f, 0.04f);
    static readonly Color LockedTextColor = new(0.27f, 0.33f, 0.37f);
    static readonly Color GlowColor = new(1f, 0.86f, 0.3f, 0.9f);

    /// <summary>The ring around the current level; it pulses so the eye finds it.</summary>
    public static readonly Template starEffect = new("CurrentLevelEffect", go =>
    {
        // The extra 34 leaves a 17 pixel rim on each side of a node the ring is centred on.
        var rt = go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(MapLayout.NODE_SIZE + 34, MapLayout.NODE_SIZE + 34));
        // The ring is larger than the node, so it must not take the presses meant for the button.
        go.AddComponent<Image>(i => { i.sprite = MapSprites.GLOW; i.color = GlowColor; i.raycastTarget = false; });
        go.AddComponent<Pulse>();
    });

    public static void Build(GameHost host) => Build(host, null);

    /// <summary>Builds the map for the levels in <paramref name="levelsDir"/> (the shipped ones when null).</summary>
    public static void Build(GameHost host, string? levelsDir)
    {
        var levels = LevelCatalog.Read(levelsDir);
        ShellServices.Spawn(host);
        // a game opened straight on this scene logs in too
        if (PlayFabClientAPI.Client != null) BackendServices.Spawn(host);
        // The back key does not quit here, because BackToScene below uses it to go home.
        DialogTemplates.SpawnController(host, withBackKeyQuit: false);

        var canvas = UiFactory.Canvas("MapCanvas", 0, host);
        var view = UiFactory.Fill(canvas.transform, "MapView");
        var scroll = view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.horizontal = true;
            s.vertical = false;
            // Tied to the node spacing, so wheel travel follows when the spacing changes.
            s.scrollSensitivity = MapLayout.SPACING;
        });
        var content = UiFactory.Node(view.transform, "Content", Vector2.Zero, new Vector2(MapLayout.Width(levels.Count), MapLayout.HEIGHT));
        // With anchors and pivot in the bottom left corner, the content grows to the right as
        // levels are added, and node positions count from that corner.
        content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
        scroll.content = content;

        MapLandscape.Build(content.transform, levels);
        var buttons = UiFactory.Fill(content.transform, "LevelButtons");
        foreach (var entry in levels) BuildLevelButton(buttons.transform, entry);

        BuildBar(canvas.transform, levels.Count);
        canvas.AddComponent<BackToScene>(b => b.sceneIndex = GameApp.HOME_SCENE);
        canvas.AddComponent<MapController>(m =>
        {
            m.keepAcrossScenes = PersistentServices.template;
            m.sceneName = NAME;
            m.music = Music.Type.Home;
            m.levelButtons = buttons.gameObject;
            m.content = content;
        });
    }

    static void BuildLevelButton(Transform parent, LevelEntry entry)
    {
        var size = new Vector2(MapLayout.NODE_SIZE, MapLayout.NODE_SIZE);
        var rt = UiFactory.Node(parent, LEVEL_BUTTON_PREFIX + entry.level, MapLayout.Node(entry.level), size);
        // MapLayout.Node gives positions from the map's bottom left corner, so the node is
        // anchored there and not at the parent's centre.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var image = rt.gameObject.AddComponent<Image>(i => i.sprite = MapSprites.NODE);
        rt.gameObject.AddComponent<Button>();
        var label = UiFactory.Label(rt.transform, "LevelText", "", new Vector2(0, 2), size, UiFactory.BODY_SIZE, NodeTextColor, bold: true);

        // a crown of three over the node's top rim: a slot for each, the earned ones lit
        var stars = UiFactory.Node(rt.transform, "Stars", new Vector2(0, MapLayout.NODE_SIZE / 2 - 4), new Vector2(96, 40));
        var star = new GameObject?[3];
        // Slots are made before the lit stars and share their place and size, so a lit star covers
        // its slot exactly and hiding it shows the slot again.
        for (int i = 0; i < 3; i++)
            UiFactory.Panel(stars.transform, "StarSlot" + (i + 1), StarPlace(i), new Vector2(StarSize(i), StarSize(i)), MapSprites.STAR_OFF).raycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var lit = UiFactory.Panel(stars.transform, "Star" + (i + 1), StarPlace(i), new Vector2(StarSize(i), StarSize(i)), MapSprites.STAR_ON);
            lit.raycastTarget = false;
            star[i] = lit.gameObject;
        }

        rt.gameObject.AddComponent<LevelButtonLook>(c =>
        {
            c.images.Add(image);
            c.activeSprites.Add(MapSprites.NODE);
            // A level that is not available gets the broken look instead of the locked one; the
            // active sprite is the same for both.
            c.inactiveSprites.Add(entry.available ? MapSprites.NODE_LOCKED : MapSprites.NODE_BROKEN);
            c.buttonText = label;
            c.activeTextColor = NodeTextColor;
            c.inActiveTextColor = LockedTextColor;
        });
        rt.gameObject.AddComponent<LevelButton>(b =>
        {
            b.stars = stars.gameObject;
            b.star1 = star[0];
            b.star2 = star[1];
            b.star3 = star[2];
            // The shared template, not a ring of this node's own.
            b.starEffect = starEffect;
            b.levelText = label;
            b.available = entry.available;
            b.problem = entry.problem;
        });
    }

    /// <summary>
    /// Centres fall at (-24, 0), (0, 8) and (24, 0). With sizes 26, 32 and 26 the middle star spans
    /// -16 to 16 and overlaps each neighbour by 5.
    /// </summary>
    static Vector2 StarPlace(int i) => new(-24 + 24 * i, i == 1 ? 8 : 0);
    static float StarSize(int i) => i == 1 ? 32 : 26;

    static void BuildBar(Transform canvas, int levelCount)
    {
        var bar = UiFactory.Node(canvas, "MapBar", Vector2.Zero, new Vector2(UiFactory.WIDTH, BAR_HEIGHT));
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // The anchors now stretch across the parent, so the width is an addition to the parent's;
        // leaving the WIDTH given above would make the bar far too wide.
        bar.sizeDelta = new Vector2(0, BAR_HEIGHT);
        bar.gameObject.AddComponent<Image>(i => { i.sprite = MapSprites.BAR; });

        var title = UiFactory.Label(bar.transform, "MapTitle", "", new Vector2(0, 100), new Vector2(660, 60),
            UiFactory.TITLE_SIZE, Color.white, bold: true);
        int unlock = LevelController.GetUnlockLevel();
        // The empty case must come first, or an unlock level of 1 with no levels would read as
        // every level won. With 20 levels, unlock 20 gives "Next: level 20" and 21 gives "Every
        // level won!".
        title.text = levelCount == 0 ? "No levels found"
            : unlock > levelCount ? "Every level won!"
            : "Next: level " + unlock.ToString(CultureInfo.InvariantCulture);

        var home = UiFactory.Button(bar.transform, "ButtonHome", "Home", new Vector2(-220, -30), new Vector2(200, 96));
        home.onClick.AddListener(() => SceneLoader.LoadScene(GameApp.HOME_SCENE, true));
        var shop = UiFactory.Button(bar.transform, "ButtonShop", "Shop", new Vector2(0, -30), new Vector2(200, 96), UiSprites.BUTTON_GREEN);
        // The controller is looked up at the press, since Build adds it only after the bar.
        shop.onClick.AddListener(() => MapController.instance?.OpenShop());
        RubyLabel(bar.transform, new Vector2(220, -30));
    }

    /// <summary>The ruby icon and the live balance beside it.</summary>
    public static void RubyLabel(Transform parent, Vector2 position)
    {
        // The icon spans -92 to -36 and the left-aligned text starts at -35, so the number sits
        // right beside it whatever its length. CurrencyBalance fills the empty label.
        var node = UiFactory.Node(parent, "Rubies", position, new Vector2(200, 72));
        UiFactory.Panel(node.transform, "RubyIcon", new Vector2(-64, 0), new Vector2(56, 56), MapSprites.RUBY).raycastTarget = false;
        UiFactory.Label(node.transform, "RubyText", "", new Vector2(30, 0), new Vector2(130, 72), UiFactory.BODY_SIZE,
            Color.white, bold: true, alignment: TextAnchor.MiddleLeft).gameObject.AddComponent<CurrencyBalance>();
    }
}
