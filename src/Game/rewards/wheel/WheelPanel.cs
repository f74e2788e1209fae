/*
 * Builds the whole fortune wheel screen in code and wires it to the components that run it. Build
 * creates the visible parts first, then hands them to WheelController, whose Awake fills the wheel
 * with pieces made from the shared template, and then adds UIProfileController for the totals and
 * Stopper for the pin. Those two depend on the controller, so it has to be added before them. The
 * spin, claim, video and close buttons lead to the controller's methods. The result is returned
 * hidden, and closing it later hides it again without destroying it, so a spin's state survives.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Hunt;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Map;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Rewards.Wheel;

/// <summary>
/// Builds the lucky-wheel panel: the title, the totals of the kinds on the wheel, the header
/// with the piece at the pointer, the wheel with its pin, the spin button, the popup and the
/// confetti, and the way to the treasure hunt. Drawn on the home screen's panel canvas, below the dialogs.
/// </summary>
public static class WheelPanel
{
    public const string NAME = "WheelPanel";
    /// <summary>
    /// Width of the wheel and of each piece's square, in interface units. PieceObject takes half of
    /// it, 280, as its radius, so icons sit 184.8 from the centre and amounts 117.6.
    /// </summary>
    public const float DIAMETER = 560;
    public const string PIN_SPRITE = "wheel_pin", HUB_SPRITE = "wheel_hub";
    /// <summary>The ruby tab's line for the wheel's gem piece.</summary>
    public const string RUBY_WAY = "The Fortune Wheel on the home screen has a ruby piece too.";

    /// <summary>The pieces as the server's table pays them; the server's answer replaces any that differ.</summary>
    public static List<PieceFeatures> DefaultPieces()
    {
        (WheelController.RewardEnum kind, int amount)[] table =
        [
            (WheelController.RewardEnum.Gold, 100), (WheelController.RewardEnum.Money, 5), (WheelController.RewardEnum.Gem1, 2),
            (WheelController.RewardEnum.Money, 1), (WheelController.RewardEnum.Gold, 250), (WheelController.RewardEnum.Money, 10),
            (WheelController.RewardEnum.Gold, 50), (WheelController.RewardEnum.Money, 20),
        ];
        // Four colours go round twice over eight pieces, so pieces 0 and 4 match while neighbours
        // differ, also where piece 7 meets piece 0. Confetti takes the next colour: piece 3 uses
        // the fourth and throws the first.
        Color[] colors = [new(0.98f, 0.76f, 0.22f), new(0.95f, 0.47f, 0.20f), new(0.86f, 0.27f, 0.47f), new(0.31f, 0.62f, 0.92f)];
        return table.Select((t, i) => new PieceFeatures
        {
            rewardCategory = t.kind,
            rewardAmount = t.amount,
            backgroundColor = colors[i % colors.Length],
            confettiIcon = colors[(i + 1) % colors.Length],
        }).ToList();
    }

    /// <summary>
    /// PieceObject.SetValues finds a piece's icon here by kind and copies it into the piece, where
    /// the header and popup read it. Kinds absent from the default table are listed too, since the
    /// server's table may bring them in; a kind without an entry would keep the previous icon.
    /// </summary>
    public static List<CategoryIcons> Icons() =>
    [
        new(WheelController.RewardEnum.Gold, MapSprites.COIN),
        new(WheelController.RewardEnum.Money, RewardSprites.SATS),
        new(WheelController.RewardEnum.Gem1, MapSprites.RUBY), new(WheelController.RewardEnum.Gem2, MapSprites.RUBY),
        new(WheelController.RewardEnum.Gem3, MapSprites.RUBY), new(WheelController.RewardEnum.Gem4, MapSprites.RUBY),
        new(WheelController.RewardEnum.Life, RewardSprites.LIFE), new(WheelController.RewardEnum.Energy, RewardSprites.ENERGY),
    ];

    /// <summary>
    /// Recipe for one piece, instantiated by WheelController.CreateWheel, which then names and
    /// turns it and calls SetValues. Sprite, text and positions are therefore left blank or at zero
    /// here. SetValues and Place use all three references, so they must be set.
    /// </summary>
    static readonly Template piece = new("Piece", go =>
    {
        var rt = go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(DIAMETER, DIAMETER));
        var bg = go.AddComponent<Image>(i => { i.sprite = WheelController.SECTOR_SPRITE; i.raycastTarget = false; });
        var icon = UiFactory.Panel(go.transform, "Icon", Vector2.Zero, new Vector2(70, 70), "");
        icon.raycastTarget = false;
        var amount = UiFactory.Label(go.transform, "Amount", "", Vector2.Zero, new Vector2(150, 44), UiFactory.SMALL_SIZE, Color.white, bold: true);
        go.AddComponent<PieceObject>(p => { p.backgroundImage = bg; p.rewardIcon = icon; p.rewardAmount = amount; });
    });

    /// <summary>Builds the panel hidden under <paramref name="parent"/> (the home screen's panel canvas); showing it opens the wheel.</summary>
    public static WheelController Build(Transform parent)
    {
        // Everything below hangs under this one object, which also carries the controller, so
        // hiding it hides the popup and confetti as well.
        var canvas = UiFactory.Fill(parent, NAME).gameObject;
        var c = canvas.transform;
        UiFactory.Cover(c, "Shade", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var panel = UiFactory.Panel(c, "Panel", new Vector2(0, 0), new Vector2(680, 1200)).transform;
        UiFactory.Title(panel, "Fortune Wheel", new Vector2(0, 540));
        var close = UiFactory.Button(panel, "ButtonCloseWheel", "X", new Vector2(290, 550), new Vector2(80, 80), UiSprites.BUTTON_RED);

        var totals = UiFactory.Node(panel, "Totals", new Vector2(0, 465), new Vector2(600, 60));
        // Each total starts hidden, and UIProfileController shows those whose kind is on the
        // wheel. These kinds come from that class's own enum, whose numbers differ from the
        // wheel's: Money is 8 in both, but Life is 3 here and 2 there. Use its names, never a
        // cast.
        var profile = new List<UIProfileController.MultiDimensional>
        {
            new(UIProfileController.RewardEnum.Gold, Total(totals.transform, "GoldTotal", MapSprites.COIN, new Vector2(-200, 0), () => CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0).ToString())),
            new(UIProfileController.RewardEnum.Gem1, Total(totals.transform, "GemTotal", MapSprites.RUBY, new Vector2(0, 0), () => CurrencyController.GetBalance().ToString())),
            new(UIProfileController.RewardEnum.Money, Total(totals.transform, "SatsTotal", RewardSprites.SATS, new Vector2(200, 0),
                () => CPrefs.Store.GetFloat(CryptoSymbol.BTC, 0).ToString(System.Globalization.CultureInfo.InvariantCulture))),
        };

        var headerIcon = UiFactory.Panel(panel, "HeaderIcon", new Vector2(-70, 390), new Vector2(60, 60), "");
        var headerText = UiFactory.Label(panel, "HeaderText", "", new Vector2(60, 390), new Vector2(180, 60), UiFactory.BODY_SIZE, UiFactory.TitleColor, bold: true,
            alignment: TextAnchor.MiddleLeft);
        // Hidden until there is a piece to show; ShowHeader turns both on. With the wheel at angle
        // 0 that is piece 6, as 6 × 45 + 90 makes a full 360.
        headerIcon.gameObject.SetActive(false);
        headerText.gameObject.SetActive(false);

        // Rim, wheel, hub and pin share this centre, so moving it moves them together. The rim is
        // 596 wide and shows 18 beyond the wheel on each side; the pin's centre is at -5 + 280 +
        // 10 = 285.
        var wheelCentre = new Vector2(0, -5);
        UiFactory.Panel(panel, "Rim", wheelCentre, new Vector2(DIAMETER + 36, DIAMETER + 36), HUB_SPRITE).color = new Color(0.25f, 0.22f, 0.40f);
        // The controller rotates this node alone. Rim, hub and pin are its siblings under the
        // panel, so they stay still while the pieces turn.
        var wheel = UiFactory.Node(panel, "Wheel", wheelCentre, new Vector2(DIAMETER, DIAMETER));
        UiFactory.Panel(panel, "Hub", wheelCentre, new Vector2(96, 96), HUB_SPRITE).color = new Color(0.98f, 0.92f, 0.75f);
        var pin = UiFactory.Panel(panel, "Pin", wheelCentre + new Vector2(0, DIAMETER / 2 + 10), new Vector2(64, 80), PIN_SPRITE);
        pin.color = new Color(0.85f, 0.15f, 0.20f);
        var pinAnim = pin.gameObject.AddComponent<Animator>(a => a.AddState("Idle", 0));

        var turn = UiFactory.Button(panel, "ButtonSpin", "SPIN", new Vector2(0, -390), new Vector2(320, 110), UiSprites.BUTTON_GREEN);
        var cost = UiFactory.Label(panel, "TurnCost", "", new Vector2(0, -468), new Vector2(500, 44), UiFactory.SMALL_SIZE, UiFactory.BodyColor);

        var popup = UiFactory.Node(c, "Popup", Vector2.Zero, new Vector2(UiFactory.WIDTH, UiFactory.HEIGHT));
        UiFactory.Cover(popup.transform, "PopupShade", UiSprites.OVERLAY, new Color(0, 0, 0, 0.5f));
        var card = UiFactory.Panel(popup.transform, "PopupCard", new Vector2(0, 0), new Vector2(540, 620)).transform;
        UiFactory.Title(card, "You won!", new Vector2(0, 240));
        var popupIcon = UiFactory.Panel(card, "PopupIcon", new Vector2(0, 110), new Vector2(140, 140), "");
        var popupText = UiFactory.Label(card, "PopupAmount", "", new Vector2(0, 0), new Vector2(400, 70), UiFactory.TITLE_SIZE, UiFactory.TitleColor, bold: true);
        var claim = UiFactory.Button(card, "ButtonClaim", "Claim", new Vector2(0, -105), new Vector2(300, 96), UiSprites.BUTTON_GREEN);
        var claimAd = UiFactory.Button(card, "ButtonClaimAd", "Watch a video to claim", new Vector2(0, -215), new Vector2(440, 84));
        // the prize is claimed with one of its buttons, never dismissed
        ModalPanel.Make(popup.gameObject, claim, ignoresBack: true);
        // Stays hidden until the wheel has stopped and ShowPopup has filled in the icon and
        // amount.
        popup.gameObject.SetActive(false);

        var confetti = UiFactory.Node(c, "Confetti", new Vector2(0, 100), new Vector2(10, 10)).gameObject.AddComponent<Confetti>();

        // Awake already uses the pieces, icons, template, wheel node and cost label, so they are
        // assigned in this setup callback and not after AddComponent returns.
        var controller = canvas.AddComponent<WheelController>(g =>
        {
            g.PiecesOfWheel = DefaultPieces();
            g.categoryIcons = Icons();
            g.wheelParent = wheel.transform;
            g.pieceTemplate = piece;
            g.popupPanel = popup.gameObject;
            g.turnButton = turn;
            g.rewardImageHeader = headerIcon;
            g.rewardTextHeader = headerText;
            g.rewardImagePopup = popupIcon;
            g.rewardTextPopup = popupText;
            g.turnCostText = cost;
            g.confettiEffect = confetti;
            g.WheelPanel = canvas;
        });
        // Judged once, on the pieces the panel is built with; a table received later from the
        // server does not add or remove the line. The default Gem1 piece meets the condition.
        if (controller.PiecesOfWheel.Any(p => p.rewardCategory is WheelController.RewardEnum.Gem1 or WheelController.RewardEnum.Gem2
                or WheelController.RewardEnum.Gem3 or WheelController.RewardEnum.Gem4))
            RubyTab.AddWay(RUBY_WAY);
        // Its Start reads the pieces through WheelController.instance and, finding none, would
        // leave every total hidden.
        canvas.AddComponent<UIProfileController>(p => p.UIProfileElements = profile);
        pin.gameObject.AddComponent<Stopper>(s => { s.anim = pinAnim; s.wheel = controller; });
        turn.onClick.AddListener(controller.TurnWheel);
        claim.onClick.AddListener(controller.ClaimReward);
        // Pressing this does not claim by itself: CallRewardedAd asks for a video and the popup
        // stays open until a reward arrives, so the plain claim button still works meanwhile.
        claimAd.gameObject.AddComponent<RewardedButton>(b => b.offer = controller.CallRewardedAd);
        close.onClick.AddListener(controller.ClosePanel);
        ModalPanel.Make(canvas, close);
        var hunt = UiFactory.Button(panel, "ButtonTreasureHunt", "Treasure hunt", new Vector2(0, -535), new Vector2(360, 80), UiSprites.BUTTON);
        // Opened under the wheel panel's parent and not inside the wheel panel, so hiding the
        // wheel does not hide the hunt.
        hunt.onClick.AddListener(() => LootPanel.Open(c.parent!));
        canvas.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Makes one balance display, 190 wide, which leaves a gap of 10 between totals placed 200
    /// apart. The balance is passed as a function, not a value, so LiveText can read it again after
    /// a claim has changed it.
    /// </summary>
    static GameObject Total(Transform parent, string name, string sprite, Vector2 at, Func<string> read)
    {
        var node = UiFactory.Node(parent, name, at, new Vector2(190, 60));
        UiFactory.Panel(node.transform, "Icon", new Vector2(-65, 0), new Vector2(48, 48), sprite).raycastTarget = false;
        var text = UiFactory.Label(node.transform, "Value", "", new Vector2(25, 0), new Vector2(130, 60), UiFactory.SMALL_SIZE, UiFactory.TitleColor,
            bold: true, alignment: TextAnchor.MiddleLeft);
        node.gameObject.AddComponent<LiveText>(l => { l.text = text; l.read = read; });
        node.gameObject.SetActive(false);
        return node.gameObject;
    }
}
