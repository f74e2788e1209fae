using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The level's heads-up display: pause button, score and star bar along the top, the
/// booster bar along the bottom, and a layer for the floating bonus texts. The bars keep to
/// the strips the play area leaves free (above y 5.6 and below y −5.4 in the world).
/// </summary>
public sealed class LevelHud : Component
{
    public const int SORTING_ORDER = 10;
    const float TOP_BAR = 80, BOTTOM_BAR = 100;
    const float BAR_WIDTH = 250, BAR_HEIGHT = 26;

    public static LevelHud? instance { get => HostSlot<LevelHud>.Value; private set => HostSlot<LevelHud>.Value = value; }

    public ScoreNumber? score;
    public CProgress? progress;
    public Transform? effectsLayer;
    /// <summary>
    /// Filled in id order by BuildBottom, so an entry's index equals its booster id.
    /// </summary>
    public readonly List<FooterBooster> boosters = [];

    /// <summary>"LEVEL n" over the score.</summary>
    public Text? levelText;

    public override void Awake() => instance = this;

    // the main controller has read the level number by now: it starts first
    public override void Start()
    {
        // With no controller, or a level number of 0 or less, the label keeps the empty text it
        // was built with.
        if (levelText != null && MainController.instance is { level: > 0 } main)
            levelText.text = "LEVEL " + main.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnDestroy()
    {
        // A newer HUD may already hold the slot; clearing it only while it is still this one keeps
        // that HUD reachable.
        if (instance == this) instance = null;
    }

    /// <summary>Where the star bar's stars sit, in reference pixels from the screen centre.</summary>
    public List<Vector2> StarPoints()
    {
        var points = new List<Vector2>();
        if (progress == null) return points;
        foreach (var star in progress.stars)
            if (star?.GetComponent<RectTransform>() is { } rt) points.Add(rt.anchoredPosition + new Vector2(0, UiFactory.HEIGHT / 2 - TOP_BAR / 2));
        return points;
    }

    /// <summary>Screen point (reference pixels) of the score counter, where bonus trails end.</summary>
    public static readonly Vector2 ScoreScreenPoint = new(200, UiFactory.HEIGHT - TOP_BAR / 2);

    /// <summary>Screen point (reference pixels) of the coin counter, where coin trails end.</summary>
    public static readonly Vector2 CoinScreenPoint = new(352, UiFactory.HEIGHT - TOP_BAR / 2);

    public LevelCoins? coins;

    public static LevelHud Build(GameHost host)
    {
        var root = UiFactory.Canvas("LevelHud", SORTING_ORDER, host);
        var hud = root.AddComponent<LevelHud>();
        BuildTop(root.transform, hud);
        BuildBottom(root.transform, hud);
        hud.effectsLayer = UiFactory.Fill(root.transform, "Effects").transform;
        return hud;
    }

    static RectTransform Strip(Transform parent, string name, float height, bool top)
    {
        var strip = UiFactory.Node(parent, name, Vector2.Zero, new Vector2(0, height));
        strip.anchorMin = new Vector2(0, top ? 1 : 0);
        strip.anchorMax = new Vector2(1, top ? 1 : 0);
        // The pivot sits on the same edge as the anchors, so at offset zero the strip grows inward
        // from the screen edge: the top one hangs down 80, the bottom one stands up 100.
        strip.pivot = new Vector2(0.5f, top ? 1 : 0);
        strip.anchoredPosition = Vector2.Zero;
        strip.sizeDelta = new Vector2(0, height);
        strip.gameObject.AddComponent<Image>(i => { i.sprite = "hud_bar"; i.color = new Color(0.1f, 0.12f, 0.2f, 0.85f); });
        return strip;
    }

    // positions inside a strip are relative to its centre; x runs −360 … 360
    static void BuildTop(Transform root, LevelHud hud)
    {
        var top = Strip(root, "TopBar", TOP_BAR, top: true);
        var pause = UiFactory.Button(top.transform, "ButtonPause", "", new Vector2(-315, 0), new Vector2(64, 64), "icon_pause");
        pause.gameObject.AddComponent<ButtonPause>();

        hud.levelText = UiFactory.Label(top.transform, "LevelNumber", "", new Vector2(ScoreScreenPoint.X - 360, 24), new Vector2(200, 26),
            20, new Color(0.75f, 0.8f, 0.95f), bold: true);
        hud.levelText.raycastTarget = false;
        var scoreText = UiFactory.Label(top.transform, "Score", "0", new Vector2(ScoreScreenPoint.X - 360, -8), new Vector2(200, 56),
            38, Color.white, bold: true);

        float barX = 210;
        UiFactory.Panel(top.transform, "StarBarBack", new Vector2(barX, -8), new Vector2(BAR_WIDTH, BAR_HEIGHT), "bar_back").raycastTarget = false;
        var fill = UiFactory.Panel(top.transform, "StarBarFill", new Vector2(barX - BAR_WIDTH / 2, -8), new Vector2(BAR_WIDTH, BAR_HEIGHT - 6), "bar_fill");
        fill.raycastTarget = false;
        fill.rectTransform.pivot = new Vector2(0, 0.5f);

        var progress = top.gameObject.AddComponent<CProgress>(p => p.bar = fill.rectTransform);
        var stars = new GameObject?[progress.targetsPercent.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            var at = new Vector2(barX - BAR_WIDTH / 2 + BAR_WIDTH * progress.targetsPercent[i] - (i == stars.Length - 1 ? 16 : 0), 14);
            UiFactory.Panel(top.transform, "StarSlot" + (i + 1), at, new Vector2(40, 40), "star_empty").raycastTarget = false;
            var lit = UiFactory.Panel(top.transform, "Star" + (i + 1), at, new Vector2(40, 40), "star");
            lit.raycastTarget = false;
            lit.gameObject.SetActive(false);
            stars[i] = lit.gameObject;
        }
        progress.stars = stars;

        // the coins this level's coin items brought, between the score and the star bar
        var coinAt = new Vector2(CoinScreenPoint.X - 360, 0);
        UiFactory.Panel(top.transform, "LevelCoinIcon", coinAt + new Vector2(-18, 0), new Vector2(34, 34), "coin").raycastTarget = false;
        var coinText = UiFactory.Label(top.transform, "LevelCoins", "0", coinAt + new Vector2(30, 0), new Vector2(60, 40), 26, new Color(1f, 0.86f, 0.3f),
            bold: true, alignment: TextAnchor.MiddleLeft);
        coinText.raycastTarget = false;
        hud.coins = coinText.gameObject.AddComponent<LevelCoins>(c => c.text = coinText);

        hud.progress = progress;
        hud.score = scoreText.gameObject.AddComponent<ScoreNumber>(s => { s.progress = progress; s.text = scoreText; });
    }

    static void BuildBottom(Transform root, LevelHud hud)
    {
        var bottom = Strip(root, "BoosterBar", BOTTOM_BAR, top: false);
        for (int id = 0; id < BoosterID.COUNT; id++)
        {
            // The lambdas below capture this copy; a for loop has one variable for all rounds, so
            // a lambda holding id itself would read a later value if it ran late.
            int boosterID = id;
            // Centres are 144 apart and buttons 120 wide, which leaves gaps of 24: id 0 sits at
            // −288, id 2 at 0.
            var button = UiFactory.Button(bottom.transform, "Booster" + id, "", new Vector2(-288 + 144 * id, 0), new Vector2(120, 88), "booster_" + id);
            var badge = UiFactory.Panel(button.transform, "Badge", new Vector2(40, -28), new Vector2(52, 40), "badge");
            badge.raycastTarget = false;
            var count = UiFactory.Label(badge.transform, "Count", "", Vector2.Zero, new Vector2(52, 40), UiFactory.SMALL_SIZE, Color.white, bold: true);
            var number = count.gameObject.AddComponent<BoosterNumber>(n => { n.boosterID = boosterID; n.text = count; });
            hud.boosters.Add(button.gameObject.AddComponent<FooterBooster>(f => { f.boosterID = boosterID; f.boosterNumber = number; }));
        }
    }
}
