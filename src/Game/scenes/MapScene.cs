using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game;

/// <summary>
/// Scene 1, the level map: a road winding left to right through the levels' landscapes, one
/// node per level on it, and a bottom bar with the way home, the shop and the rubies. The map
/// scrolls sideways by drag and wheel.
/// </summary>
public static class MapScene
{
    public const string NAME = "Map";
    public const float BAR_HEIGHT = 320;
    public const string LEVEL_BUTTON_PREFIX = "Level_";

    static readonly Color RoadColor = new(0.93f, 0.85f, 0.66f);
    static readonly Color NodeTextColor = new(0.36f, 0.2f, 0.04f);
    static readonly Color BarColor = new(0.13f, 0.17f, 0.32f, 0.94f);
    static readonly Color GlowColor = new(1f, 0.86f, 0.3f, 0.9f);

    /// <summary>The ring around the current level; it pulses so the eye finds it.</summary>
    public static readonly Template starEffect = new("CurrentLevelEffect", go =>
    {
        var rt = go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(MapLayout.NODE_SIZE + 34, MapLayout.NODE_SIZE + 34));
        go.AddComponent<Image>(i => { i.sprite = MapSprites.GLOW; i.color = GlowColor; i.raycastTarget = false; });
        go.AddComponent<Pulse>();
    });

    public static void Build(GameHost host) => Build(host, null);

    /// <summary>Builds the map for the levels in <paramref name="levelsDir"/> (the shipped ones when null).</summary>
    public static void Build(GameHost host, string? levelsDir)
    {
        var levels = LevelCatalog.Read(levelsDir);
        ShellServices.Spawn(host);
        DialogTemplates.SpawnController(host, withExitgame: false);

        var canvas = UiFactory.Canvas("MapCanvas", 0, host);
        var view = UiFactory.Fill(canvas.transform, "MapView");
        var scroll = view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.horizontal = true;
            s.vertical = false;
            s.scrollSensitivity = MapLayout.SPACING;
        });
        var content = UiFactory.Node(view.transform, "Content", Vector2.Zero, new Vector2(MapLayout.Width(levels.Count), MapLayout.HEIGHT));
        content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
        scroll.content = content;

        BuildLandscape(content.transform, levels);
        var buttons = UiFactory.Fill(content.transform, "LevelButtons");
        foreach (var entry in levels) BuildLevelButton(buttons.transform, entry);

        BuildBar(canvas.transform, levels.Count);
        canvas.AddComponent<BackToScene>(b => b.sceneIndex = GameApp.HOME_SCENE);
        canvas.AddComponent<MapController>(m =>
        {
            m.donotDestroyOnLoad = PersistentServices.template;
            m.sceneName = NAME;
            m.music = Music.Type.Home;
            m.levelButtons = buttons.gameObject;
            m.content = content;
        });
    }

    static void BuildLandscape(Transform content, List<LevelEntry> levels)
    {
        // one stretch of ground per run of levels that share a theme, meeting half-way between nodes
        float width = MapLayout.Width(levels.Count);
        int start = 0;
        for (int i = 1; i <= levels.Count; i++)
        {
            if (i < levels.Count && levels[i].theme == levels[start].theme) continue;
            float from = start == 0 ? 0 : MapLayout.Node(start + 1).X - MapLayout.SPACING / 2;
            float to = i == levels.Count ? width : MapLayout.Node(i + 1).X - MapLayout.SPACING / 2;
            Place(content, "Ground_" + levels[start].level, new Vector2((from + to) / 2, MapLayout.HEIGHT / 2),
                new Vector2(to - from, MapLayout.HEIGHT), "", raycast: true).color = MapSprites.GroundColor(levels[start].theme);
            start = i;
        }
        if (levels.Count == 0)
            Place(content, "Ground", new Vector2(width / 2, MapLayout.HEIGHT / 2), new Vector2(width, MapLayout.HEIGHT),
                "", raycast: true).color = MapSprites.GroundColor(Attacks.DEFAULT_QUAD);

        foreach (var (p, kind, size) in MapLayout.Scenery(levels.Count, MapSprites.SCENERY.Count))
            Place(content, "Scenery", p, new Vector2(size, size), MapSprites.SCENERY[kind]);
        Place(content, "Village", new Vector2(150, MapLayout.RoadY(120) + 40), new Vector2(200, 170), MapSprites.VILLAGE);
        foreach (var p in MapLayout.RoadPoints(levels.Count))
            Place(content, "Road", p, new Vector2(26, 26), MapSprites.ROAD).color = RoadColor;
    }

    static Image Place(Transform parent, string name, Vector2 position, Vector2 size, string sprite, bool raycast = false)
    {
        var rt = UiFactory.Node(parent, name, position, size);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        // landscape pieces let presses through to the scroll view; only the ground takes them
        return rt.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.raycastTarget = raycast; });
    }

    static void BuildLevelButton(Transform parent, LevelEntry entry)
    {
        var size = new Vector2(MapLayout.NODE_SIZE, MapLayout.NODE_SIZE);
        var rt = UiFactory.Node(parent, LEVEL_BUTTON_PREFIX + entry.level, MapLayout.Node(entry.level), size);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var image = rt.gameObject.AddComponent<Image>(i => i.sprite = MapSprites.NODE);
        rt.gameObject.AddComponent<Button>();
        var label = UiFactory.Label(rt.transform, "LevelText", "", new Vector2(0, 2), size, UiFactory.BODY_SIZE, NodeTextColor, bold: true);

        var stars = UiFactory.Node(rt.transform, "Stars", new Vector2(0, MapLayout.NODE_SIZE / 2 + 14), new Vector2(96, 36));
        var star = new GameObject?[3];
        for (int i = 0; i < 3; i++)
            star[i] = UiFactory.Panel(stars.transform, "Star" + (i + 1), new Vector2(-30 + 30 * i, i == 1 ? 6 : 0),
                new Vector2(30, 30), MapSprites.STAR_ON).gameObject;
        foreach (var s in star) s!.GetComponent<Image>()!.raycastTarget = false;

        rt.gameObject.AddComponent<CButton>(c =>
        {
            c.images.Add(image);
            c.activeSprites.Add(MapSprites.NODE);
            c.inactiveSprites.Add(entry.available ? MapSprites.NODE_LOCKED : MapSprites.NODE_BROKEN);
            c.buttonText = label;
            c.activeTextColor = NodeTextColor;
        });
        rt.gameObject.AddComponent<LevelButton>(b =>
        {
            b.stars = stars.gameObject;
            b.star1 = star[0];
            b.star2 = star[1];
            b.star3 = star[2];
            b.starEffect = starEffect;
            b.levelText = label;
            b.available = entry.available;
        });
    }

    static void BuildBar(Transform canvas, int levelCount)
    {
        var bar = UiFactory.Node(canvas, "MapBar", Vector2.Zero, new Vector2(UiFactory.WIDTH, BAR_HEIGHT));
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(0, BAR_HEIGHT);
        bar.gameObject.AddComponent<Image>(i => { i.sprite = MapSprites.BAR; i.color = BarColor; });

        var title = UiFactory.Label(bar.transform, "MapTitle", "", new Vector2(0, 100), new Vector2(660, 60),
            UiFactory.TITLE_SIZE, Color.white, bold: true);
        int unlock = LevelController.GetUnlockLevel();
        title.text = levelCount == 0 ? "No levels found"
            : unlock > levelCount ? "Every level won!"
            : "Next: level " + unlock.ToString(CultureInfo.InvariantCulture);

        var home = UiFactory.Button(bar.transform, "ButtonHome", "Home", new Vector2(-220, -30), new Vector2(200, 96));
        home.onClick.AddListener(() => CUtils.LoadScene(GameApp.HOME_SCENE, true));
        var shop = UiFactory.Button(bar.transform, "ButtonShop", "Shop", new Vector2(0, -30), new Vector2(200, 96), UiSprites.BUTTON_GREEN);
        shop.onClick.AddListener(() => MapController.instance?.OpenShop());
        RubyLabel(bar.transform, new Vector2(220, -30));
    }

    /// <summary>The ruby icon and the live balance beside it.</summary>
    public static void RubyLabel(Transform parent, Vector2 position)
    {
        var node = UiFactory.Node(parent, "Rubies", position, new Vector2(200, 72));
        UiFactory.Panel(node.transform, "RubyIcon", new Vector2(-64, 0), new Vector2(56, 56), MapSprites.RUBY).raycastTarget = false;
        UiFactory.Label(node.transform, "RubyText", "", new Vector2(30, 0), new Vector2(130, 72), UiFactory.BODY_SIZE,
            Color.white, bold: true, alignment: TextAnchor.MiddleLeft).gameObject.AddComponent<CurrencyBallance>();
    }
}
