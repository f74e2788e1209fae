/*
 * Builds the withdraw panel as one hidden object tree and wires its controls to the ledger, the
 * account login and the wallet components. BuildWithdrawPanel lays out the daily withdrawal, then
 * the wallet controls, then the message and install boxes, and only afterwards adds the components
 * that need references to them. Cooldown puts the timer on a separate node, because components
 * under the hidden root would stop updating with it. Each opening refreshes the ledger and
 * rechecks the typed amount. ZbdLinkLabel keeps the account line and its button in step with the
 * login state.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Rewards;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Scenes.Home;

// The withdraw panel: the daily ZEBEDEE withdrawal (the linked account, the sats held, the
// day's bar and its cool-down) and the Zuvo wallet (currency, amount, the wallet-service
// sign-in and the wallet page). The cool-down and its home-screen line live beside the
// panel, always running, so the timer shows while the panel is closed.
public static partial class FeaturePanels
{
    public const string WITHDRAW_PANEL = "WithdrawPanel";
    public const string COOLDOWN_LINE = "CashOutTimer";
    static readonly Color Accent = new(0.16f, 0.20f, 0.42f);
    static readonly Color Soft = new(0.36f, 0.38f, 0.48f);
    static readonly Color NoticeColor = new(0.12f, 0.45f, 0.22f);

    /// <summary>
    /// Reached through Withdraw(parent), which returns whatever is stored in panel. The assignment
    /// comes last, so a caller gets a root that is fully wired and already hidden.
    /// </summary>
    static partial void BuildWithdrawPanel(Transform parent, ref GameObject? panel)
    {
        var host = parent.gameObject.host;
        // Read once, and used only to hand the labels to the ledger further down. The button
        // listeners ask for Instance again at each press.
        var backend = PlayfabGameController.Instance;

        // The home-screen line sits on the home screen itself, under the panels and their covers.
        var home = host.Find("HomeCanvas")?.transform ?? parent;
        // A child of the home canvas, or of parent when no HomeCanvas is found, but not of root.
        // Hiding the withdraw panel therefore leaves this node and its timer running.
        var cooldown = UiFactory.Node(home, COOLDOWN_LINE, new Vector2(0, -12), new Vector2(640, 44)).gameObject;
        var root = UiFactory.Fill(parent, WITHDRAW_PANEL).gameObject;
        UiFactory.Cover(root.transform, "Overlay", UiSprites.OVERLAY, UiFactory.OverlayColor);
        root.AddComponent<ZuvoWalletManager>();
        var box = UiFactory.Panel(root.transform, "Panel", new Vector2(0, 0), new Vector2(660, 1120)).transform;
        box.gameObject.AddComponent<WithdrawPanelProperties>();
        UiFactory.Title(box, "Withdraw", new Vector2(0, 500));

        // ZEBEDEE: linked account, held sats, the day's bar, the button and the cool-down.
        Section(box, "ZEBEDEE — daily withdrawal", 430);
        var tag = Line(box, "ZbdTag", "", new Vector2(-90, 378), 400, Accent, bold: true, TextAnchor.MiddleLeft);
        var link = UiFactory.Button(box, "ButtonLinkZbd", "Link", new Vector2(220, 378), new Vector2(150, 64));
        link.onClick.AddListener(() => ZBDLoginController.instance?.LoginViaBrowser());
        var zbdStatus = Line(box, "ZbdStatus", "", new Vector2(0, 326), 600, Soft);
        var sats = Line(box, "RedeemSatsTxt", "0 sats", new Vector2(0, 262), 600, Accent, bold: true, size: UiFactory.TITLE_SIZE);
        var bar = UiFactory.Node(box, "FillSlider", new Vector2(-70, 196), new Vector2(430, 40));
        bar.gameObject.AddComponent<Image>(i => { i.sprite = UiSprites.BUTTON_FLAT; i.raycastTarget = false; });
        var fill = bar.gameObject.AddComponent<Slider>();
        // Only a starting text: the label and the slider go to the ledger below, when there is a
        // backend to take them.
        var fillText = Line(box, "FillText", "0/200", new Vector2(250, 196), 130, Accent, bold: true);
        Line(box, "FillCaption", "sats withdrawn today", new Vector2(0, 150), 600, Soft);
        var withdraw = UiFactory.Button(box, "ButtonWithdrawZbd", "Withdraw to ZEBEDEE", new Vector2(0, 76), new Vector2(460, 100), UiSprites.BUTTON_GREEN);
        withdraw.onClick.AddListener(() => PlayfabGameController.Instance?.ledger.WithdrawAll());
        var timeLabel = Line(box, "TimeLabel", CashOutCooldown.READY, new Vector2(0, 4), 620, Soft);
        var notice = UiFactory.Label(box, "ErrorMsg", "", new Vector2(0, -62), new Vector2(620, 84), UiFactory.SMALL_SIZE, NoticeColor, bold: true);

        // The Zuvo wallet: connect, then currency and amount.
        Section(box, "Zuvo wallet", -150);
        var email = Line(box, "Email_Text", "", new Vector2(0, -198), 600, Accent, bold: true);
        var connect = UiFactory.Button(box, "ButtonConnectWallet", "Connect wallet", new Vector2(0, -270), new Vector2(400, 90)).gameObject;
        // Groups the currency, amount and send controls so that they can be hidden as one while
        // the connect button, which sits outside the group, stays in view.
        var controls = UiFactory.Node(box, "WalletControls", new Vector2(0, -320), new Vector2(620, 260)).gameObject;
        var pick = UiFactory.Node(controls.transform, "Currency", new Vector2(-190, 60), new Vector2(200, 84));
        pick.gameObject.AddComponent<Image>(i => i.sprite = UiSprites.BUTTON_FLAT);
        var dropdown = pick.gameObject.AddComponent<Dropdown>(d => d.options.AddRange(["SAT", "ZVO"]));
        var amountBox = UiFactory.Node(controls.transform, "Amount", new Vector2(110, 60), new Vector2(360, 84));
        amountBox.gameObject.AddComponent<Image>(i => i.sprite = UiSprites.BUTTON_FLAT);
        var amount = amountBox.gameObject.AddComponent<InputField>(f =>
        {
            // Digits only, and at most nine of them, so the largest entry is 999999999, which
            // still fits a 32-bit int (2147483647).
            f.contentType = ContentType.IntegerNumber;
            f.characterLimit = 9;
            f.placeholder = "Amount";
        });
        var send = UiFactory.Button(controls.transform, "ButtonWithdrawWallet", "Withdraw", new Vector2(-150, -50), new Vector2(270, 90), UiSprites.BUTTON_GREEN);
        // The caption and the loading text sit on the same button, so they are kept as separate
        // objects that the wallet flow can switch between. The lookup may give null if the button
        // has no child called Label.
        var sendLabel = send.transform.Find("Label")?.gameObject;
        var loading = Line(send.transform, "Loading", "Sending…", Vector2.Zero, 260, Color.white, bold: true).gameObject;
        loading.SetActive(false);
        var app = UiFactory.Button(controls.transform, "ButtonWalletPage", "Wallet app", new Vector2(150, -50), new Vector2(270, 90));
        var close = UiFactory.Button(box, "ButtonCloseWithdraw", "Close", new Vector2(0, -490), new Vector2(260, 86), UiSprites.BUTTON_RED);
        close.onClick.AddListener(() => root.SetActive(false));
        ModalPanel.Make(root, close);

        // Both boxes are children of root, so closing the withdraw panel also takes them off the
        // screen. They must exist before the flow components below, which receive them as fields.
        var (message, header, body) = MessageBox(root.transform, controls);
        var install = InstallBox(root.transform);

        // Recheck reads the typed amount through WithdrawPanelUI.instance, so this component needs
        // its button, dropdown and field before the first check.
        box.gameObject.AddComponent<WithdrawPanelUI>(u => { u.WithdrawBtn = send; u.dropdown = dropdown; u.inputField = amount; });
        var walletFlow = box.gameObject.AddComponent<WalletServiceWithdraw>(m =>
        {
            m.ConnectionPanel = connect;
            m.WithdrawPanel = controls;
            m.MessagePanel = message;
            m.MessageHeaderText = header;
            m.MessageBodyText = body;
            m.Email_Text = email;
            m.Loading = loading;
            m.WithdrawText = sendLabel;
            m.WithdrawBtn = send.gameObject;
        });
        var appFlow = box.gameObject.AddComponent<Withdraw>(w => w.InstallPanel = install);
        // These listeners are bound to the component instances themselves, so they can only be
        // added once walletFlow and appFlow exist.
        connect.GetComponent<Button>()!.onClick.AddListener(walletFlow.OpenURLZuvoWallet);
        send.onClick.AddListener(walletFlow.WithdrawClicked);
        app.onClick.AddListener(appFlow.WithdrawBTN);
        // Runs on each change of amount or currency and on each opening, so both buttons follow
        // the current input. The wallet flow handles its own side; the wallet page button is
        // enabled only when ValidAmount returns a value. A missing WithdrawPanelUI also gives null
        // and so disables it.
        void Recheck()
        {
            walletFlow.OnInputFieldValueChange();
            app.interactable = WithdrawPanelUI.instance?.ValidAmount() is not null;
        }
        amount.onValueChanged.AddListener(_ => Recheck());
        dropdown.onValueChanged.AddListener(_ => Recheck());
        // Hidden until the wallet is connected; the OK button of the message box is one place that
        // shows the group again.
        controls.SetActive(false);

        // The panel reads the ledger anew each time it opens.
        root.AddComponent<OnEnableScript>(o => o.InvokeFunc.Add(() =>
        {
            // The ledger goes first, then the check, so that the buttons are judged after the
            // ledger has done its opening work.
            PlayfabGameController.Instance?.ledger.OnOpenWithdrawPanel();
            Recheck();
        }));

        // Without a controller at build time these labels are never handed over here, and they
        // keep their starting texts. ErrorMsg and NoticeMsg are the same label: one is its Text,
        // the other the object that carries it.
        if (backend != null)
        {
            backend.ledger.ErrorMsg = notice;
            backend.ledger.NoticeMsg = notice.gameObject;
            backend.ledger.FillSlider = fill;
            backend.ledger.FillText = fillText;
            backend.ledger.RedeemSatsTxt = sats;
        }
        ZBDLoginController.instance?.Bind(tag, null, zbdStatus);
        tag.gameObject.AddComponent<ZbdLinkLabel>(l => { l.label = tag; l.button = link; });

        // Comes after the ledger has received its labels, because Cooldown ends by calling
        // AttachLedger on that same ledger.
        Cooldown(cooldown, withdraw, timeLabel);
        root.SetActive(false);
        panel = root;
    }

    /// <summary>The server-time source, the cool-down on the ZEBEDEE button, and its line on the home screen.</summary>
    static void Cooldown(GameObject node, Button withdraw, Text timeLabel)
    {
        // The time source is added before the countdown label and the cool-down, and all of them
        // share this node, so they are active or inactive together.
        node.AddComponent<ServerTimeSource>();
        var line = node.AddComponent<Text>(t =>
        {
            t.fontSize = UiFactory.SMALL_SIZE;
            t.color = new Color(1f, 0.92f, 0.7f);
            t.bold = true;
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
        });
        node.AddComponent<CashOutCountdownLabel>(r => r.label = line);
        node.AddComponent<CashOutCooldown>(c => { c.timerButton = withdraw; c.timeLabel = timeLabel; });
        // Last, so that the cool-down component and its button and label are in place when the
        // ledger attaches.
        PlayfabGameController.Instance?.ledger.AttachLedger();
    }

    /// <summary>
    /// y is the height of the title; the thin rule is drawn 30 above it. With y = 430 the rule sits
    /// at 460 and the title at 430.
    /// </summary>
    static void Section(Transform box, string title, float y)
    {
        UiFactory.Panel(box, title + "Rule", new Vector2(0, y + 30), new Vector2(600, 4), UiSprites.BUTTON_FLAT).raycastTarget = false;
        Line(box, title + "Title", title, new Vector2(0, y), 600, Accent, bold: true, size: UiFactory.BODY_SIZE);
    }

    /// <summary>
    /// The height follows from the font size: size + 16, so a size of 30 would give a box 46 high.
    /// Only the width is left to the caller.
    /// </summary>
    static Text Line(Transform parent, string name, string text, Vector2 position, float width, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, int size = UiFactory.SMALL_SIZE) =>
        UiFactory.Label(parent, name, text, position, new Vector2(width, size + 16), size, color, bold, alignment);

    /// <summary>The result of a wallet sign-in or withdrawal; OK brings the wallet's controls back once connected.</summary>
    static (GameObject, Text, Text) MessageBox(Transform root, GameObject controls)
    {
        var cover = UiFactory.Fill(root, "MessagePanel").gameObject;
        UiFactory.Cover(cover.transform, "Overlay", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var box = UiFactory.Panel(cover.transform, "Panel", Vector2.Zero, new Vector2(580, 420)).transform;
        var header = UiFactory.Title(box, "", new Vector2(0, 140));
        // Title and Body are not given an object name, so it is set afterwards.
        header.name = "MessageHeaderText";
        var body = UiFactory.Body(box, "", new Vector2(0, 10), new Vector2(520, 170));
        body.name = "MessageBodyText";
        var ok = UiFactory.Button(box, "ButtonMessageOk", "OK", new Vector2(0, -140), sprite: UiSprites.BUTTON_GREEN);
        ModalPanel.Make(cover, ok);
        ok.onClick.AddListener(() =>
        {
            cover.SetActive(false);
            // The component is looked up at press time because it is added to the panel only after
            // this method has returned. The search includes inactive objects, and the pattern
            // fails on a missing component as well as on a null or empty token, so the controls
            // stay as they were in those cases.
            if (root.gameObject.GetComponentInChildren<WalletServiceWithdraw>(true) is { token.Length: > 0 }) controls.SetActive(true);
        });
        cover.SetActive(false);
        return (cover, header, body);
    }

    /// <summary>Shown when no wallet page is configured: the wallet app's store page instead.</summary>
    static GameObject InstallBox(Transform root)
    {
        // Has its own cover above the withdraw panel, so Close hides this box alone and the
        // withdraw panel stays open behind it.
        var cover = UiFactory.Fill(root, "InstallPanel").gameObject;
        UiFactory.Cover(cover.transform, "Overlay", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var box = UiFactory.Panel(cover.transform, "Panel", Vector2.Zero, new Vector2(580, 420));
        box.gameObject.AddComponent<InstallPanelProperties>();
        UiFactory.Title(box.transform, "Get the Zuvo wallet", new Vector2(0, 140));
        UiFactory.Body(box.transform, "The wallet app takes withdrawals. Install it from its store page.", new Vector2(0, 30), new Vector2(520, 130));
        UiFactory.Button(box.transform, "ButtonStorePage", "Store page", new Vector2(-140, -140), new Vector2(250, 90), UiSprites.BUTTON_GREEN)
            .onClick.AddListener(() => PlayfabGameController.Instance?.panels.OpenWalletAppOnStore());
        var close = UiFactory.Button(box.transform, "ButtonInstallClose", "Close", new Vector2(140, -140), new Vector2(250, 90));
        close.onClick.AddListener(() => cover.SetActive(false));
        ModalPanel.Make(cover, close);
        cover.SetActive(false);
        return cover;
    }
}

/// <summary>The linked ZEBEDEE account, or that none is linked; the button links or relinks.</summary>
public sealed class ZbdLinkLabel : Component
{
    /// <summary>
    /// With no label, Update returns before it reaches the button, so the button's text is left
    /// alone too. The button itself is optional.
    /// </summary>
    public Text? label;
    public Button? button;

    public override void Update()
    {
        if (label == null) return;
        var z = ZBDLoginController.instance;
        // True only when the controller exists and is logged in, which is why z can be used
        // without a null check in the linked case.
        bool linked = z is { LoggedIn: true };
        label.text = linked ? "Linked: " + z!.zbdTag : "No ZEBEDEE account linked";
        // The caption is found among the button's children at each update; with no button or no
        // text there, the step is skipped.
        if (button?.GetComponentInChildren<Text>() is { } t) t.text = linked ? "Change" : "Link";
    }
}
