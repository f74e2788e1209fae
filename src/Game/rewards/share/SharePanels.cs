/*
 * Puts together the sharing panels from one shared modal frame and attaches the components that do
 * the work: ReferralForm for redeeming, OpenUrl for page visits, InviteShareButtons and
 * ShareManager for sharing. Share also builds the share sheet and installs it as
 * ShareManager.sheet, which is how shared text comes back to this screen. Its buttons find the
 * redeem and follow panels by name under the same parent when clicked, so Redeem and Follow must
 * be called with that parent for those buttons to have an effect. The panels start inactive.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Rewards.Share;

/// <summary>
/// Builds the sharing panels of the home screen, hidden: the share panel (the player's code,
/// copy, share, and the ways to the other two), the redeem form, the follow panel, and the
/// desktop's share sheet (the text to share, with copy and open-link buttons).
/// </summary>
public static class SharePanels
{
    /// <summary>
    /// These names are also lookup keys: Reveal finds its target by them and Redeem uses one to
    /// detect an existing form.
    /// </summary>
    public const string SHARE = "SharePanel", REDEEM = "RedeemPanel", FOLLOW = "FollowPanel", SHEET = "ShareSheet";
    /// <summary>
    /// OpenUrl uses the address as its settings key and sends it with the reward claim. Changing
    /// one makes this device treat the page as not yet rewarded.
    /// </summary>
    public const string X_PAGE = "https://x.com/vornblast", VIDEO_PAGE = "https://www.youtube.com/@vornblast";

    /// <summary>
    /// Returns two handles: root is what gets shown, hidden and given components, while panel is
    /// the parent for the content.
    /// </summary>
    static (GameObject root, Transform panel) Modal(Transform parent, string name, Vector2 size, string title)
    {
        var root = UiFactory.Fill(parent, name).gameObject;
        UiFactory.Cover(root.transform, "Overlay", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var panel = UiFactory.Panel(root.transform, "Panel", new Vector2(0, 40), size).transform;
        UiFactory.Title(panel, title, new Vector2(0, size.Y / 2 - 60));
        // The centre is 50 in from the corner and half the button is 38, which leaves a margin of
        // 12 at any panel size.
        var close = UiFactory.Button(panel, "ButtonClose" + name, "X", new Vector2(size.X / 2 - 50, size.Y / 2 - 50), new Vector2(76, 76), UiSprites.BUTTON_RED);
        close.onClick.AddListener(() => root.SetActive(false));
        ModalPanel.Make(root, close);
        root.SetActive(false);
        return (root, panel);
    }

    /// <summary>
    /// The label's height follows its font size with 24 to spare; y is measured from the panel's
    /// centre.
    /// </summary>
    static Text Line(Transform panel, string name, string text, float y, int size = UiFactory.SMALL_SIZE, bool bold = false) =>
        UiFactory.Label(panel, name, text, new Vector2(0, y), new Vector2(560, size + 24), size, UiFactory.BodyColor, bold);

    public static GameObject Share(Transform parent)
    {
        var (root, panel) = Modal(parent, SHARE, new Vector2(640, 880), "Invite friends");
        Line(panel, "Intro", "Friends who sign up with your code get 50 sats.", 300);
        Line(panel, "CodeCaption", "Your referral code", 230);
        var code = UiFactory.Label(panel, "MyReferralCode", "…", new Vector2(0, 170), new Vector2(560, 70), UiFactory.TITLE_SIZE, UiFactory.TitleColor, bold: true);
        // The form is looked up at each read, so it may be built later than this panel. Its code
        // is empty until a login answer arrives, and the waiting text shows meanwhile.
        code.gameObject.AddComponent<LiveText>(l => { l.text = code; l.read = () => ReferralForm.instance?.referralCode is { Length: > 0 } c ? c : "Signing in…"; });
        // Both components have a ShareBtn. This one supplies ShareCode, which needs the player's
        // code; the ShareManager below shares the game without it.
        var managers = root.AddComponent<InviteShareButtons>();
        var plain = root.AddComponent<ShareManager>();
        // The buttons step down by 105 from here (65, -40, -145, -250, -355); at 96 high they are
        // 9 apart.
        UiFactory.Button(panel, "ButtonCopyCode", "Copy invitation", new Vector2(0, 65), new Vector2(440, 96), UiSprites.BUTTON_GREEN)
            .onClick.AddListener(() => ReferralForm.instance?.CopyToClipBoard());
        UiFactory.Button(panel, "ButtonShareCode", "Share my code", new Vector2(0, -40), new Vector2(440, 96))
            .onClick.AddListener(managers.ShareCode);
        UiFactory.Button(panel, "ButtonShareGame", "Share the game", new Vector2(0, -145), new Vector2(440, 96))
            .onClick.AddListener(plain.ShareBtn);
        UiFactory.Button(panel, "ButtonEnterCode", "Enter a friend's code", new Vector2(0, -250), new Vector2(440, 96))
            .onClick.AddListener(() => Reveal(parent, REDEEM));
        UiFactory.Button(panel, "ButtonFollow", "Follow us (+10 sats)", new Vector2(0, -355), new Vector2(440, 96), UiSprites.BUTTON_GREEN)
            .onClick.AddListener(() => Reveal(parent, FOLLOW));
        // The last assignment wins: this replaces a sheet set earlier, and one set afterwards
        // takes over from it.
        ShareManager.sheet = new SheetPanel(Sheet(parent));
        return root;
    }

    static void Reveal(Transform parent, string name)
    {
        // A panel that was not built under this parent is passed over silently.
        if (parent.Find(name) is not { } panel) return;
        // Needed to bring the target above the share panel, which stays open beneath. Redeem in
        // particular puts its root first among its siblings.
        panel.SetAsLastSibling();
        panel.gameObject.SetActive(true);
    }

    /// <summary>The redeem form, once per parent (the referral and referral-code panels are the same form).</summary>
    public static GameObject Redeem(Transform parent)
    {
        // A second form would take over ReferralForm.instance, so a repeated call returns the one
        // already built.
        if (parent.Find(REDEEM) is { } built) return built.gameObject;
        var (root, panel) = Modal(parent, REDEEM, new Vector2(640, 640), "Were you invited?");
        var form = UiFactory.Node(panel, "RedeemGroup", new Vector2(0, -20), new Vector2(600, 440)).gameObject;
        Line(form.transform, "Ask", "Type your friend's referral code: you both play, you get 50 sats.", 150);
        var box = UiFactory.Node(form.transform, "InputReferralCode", new Vector2(0, 50), new Vector2(520, 90));
        box.gameObject.AddComponent<Image>(i => i.sprite = UiSprites.BUTTON_FLAT);
        var field = box.gameObject.AddComponent<InputField>(f => { f.placeholder = "Friend's code"; f.characterLimit = 32; });
        var button = UiFactory.Button(form.transform, "ButtonRedeem", "Redeem", new Vector2(0, -70), new Vector2(300, 96), UiSprites.BUTTON_GREEN);
        // Occupies the same place as the redeem group. ReferralForm hides both in Awake and shows
        // one of them once the inventory has arrived.
        var referred = UiFactory.Node(panel, "ReferredGroup", new Vector2(0, -20), new Vector2(600, 440)).gameObject;
        Line(referred.transform, "ReferredCaption", "You joined through a friend:", 90);
        var by = UiFactory.Label(referred.transform, "ReferredBy", "", new Vector2(0, 20), new Vector2(580, 70), UiFactory.BODY_SIZE, UiFactory.TitleColor, bold: true);
        // Belongs to the panel and not to the redeem group, so a message stays visible when a
        // granted badge hides that group.
        var message = UiFactory.Label(panel, "ErrorMsg", "", new Vector2(0, -210), new Vector2(580, 80), UiFactory.SMALL_SIZE, new Color(0.55f, 0.18f, 0.12f), bold: true);
        var myCode = UiFactory.Label(panel, "MyCode", "", new Vector2(0, -270), new Vector2(580, 40), UiFactory.SMALL_SIZE, UiFactory.BodyColor);

        // A child of the root, so closing the redeem panel hides this confirmation too. It starts
        // inactive, and ReferralForm activates it when a badge is granted.
        var done = UiFactory.Fill(root.transform, "RedeemedReferralPanel").gameObject;
        UiFactory.Cover(done.transform, "Shade", UiSprites.OVERLAY, new Color(0, 0, 0, 0.5f));
        var card = UiFactory.Panel(done.transform, "Card", Vector2.Zero, new Vector2(520, 360)).transform;
        UiFactory.Title(card, "Welcome aboard!", new Vector2(0, 110));
        UiFactory.Label(card, "Reward", "Your friend's code is redeemed.", new Vector2(0, 20), new Vector2(480, 60), UiFactory.BODY_SIZE, UiFactory.BodyColor);
        var ok = UiFactory.Button(card, "ButtonReferralOk", "OK", new Vector2(0, -100), sprite: UiSprites.BUTTON_GREEN);
        // Hides just the confirmation; the redeem panel behind it remains, by then showing who
        // referred the player.
        ok.onClick.AddListener(() => done.SetActive(false));
        ModalPanel.Make(done, ok);
        done.SetActive(false);

        // The references are set in the callback because ReferralForm.Awake already uses the two
        // groups and the button, which are null until assigned.
        var demo = root.AddComponent<ReferralForm>(d =>
        {
            d.redeem = button;
            d.redeemedReferralPanel = done;
            d.inputReferralCode = field;
            d.myReferralCode = myCode;
            d.referredBy = by;
            d.redeemGroup = form;
            d.referredGroup = referred;
            d.errorMsg = message;
        });
        button.onClick.AddListener(demo.OnRedeemClicked);
        // Opened with the wallet information after a new name: that one is read first, on top.
        root.transform.SetAsFirstSibling();
        return root;
    }

    public static GameObject Follow(Transform parent)
    {
        var (root, panel) = Modal(parent, FOLLOW, new Vector2(640, 560), "Follow Vorn-Blast");
        // under the title and clear of the close button in the corner
        UiFactory.Label(panel, "Intro", "Visit a page and come back: 10 sats, once per page.", new Vector2(0, 145), new Vector2(560, 76),
            UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        Visit(panel, "ButtonFollowX", "Follow us on X", X_PAGE, 20);
        Visit(panel, "ButtonVisitVideos", "Watch our videos", VIDEO_PAGE, -100);
        return root;
    }

    static void Visit(Transform panel, string name, string label, string url, float y)
    {
        // Shifted left by 30 to make room for the check mark: the button ends at x = 190 and the
        // mark's area starts at 200.
        var button = UiFactory.Button(panel, name, label, new Vector2(-30, y), new Vector2(440, 96));
        var check = UiFactory.Label(panel, name + "Check", "✓", new Vector2(240, y), new Vector2(80, 80), UiFactory.TITLE_SIZE, new Color(0.2f, 0.6f, 0.25f), bold: true).gameObject;
        // Hidden before OpenUrl is attached, since its Awake shows the mark for a page already
        // rewarded; hiding it afterwards could undo that.
        check.SetActive(false);
        // Awake reads the settings under the url, so the url has to be set in this callback and
        // not after it.
        var open = button.gameObject.AddComponent<OpenUrl>(o => { o.url = url; o.isRewarding = true; o.checkImage = check; });
        button.onClick.AddListener(open.VisitUrl);
    }

    /// <summary>The desktop's share sheet: the text, "Copy" and "Open link" (the first address in it).</summary>
    static (GameObject root, Text text, Text title) Sheet(Transform parent)
    {
        var (root, panel) = Modal(parent, SHEET, new Vector2(640, 760), "Share via");
        // Relies on the title node that Modal created being named "Title". The label is kept so
        // that Share can replace its text.
        var title = panel.Find("Title")!.gameObject.GetComponent<Text>()!;
        var box = UiFactory.Panel(panel, "TextBox", new Vector2(0, 60), new Vector2(580, 400), UiSprites.BUTTON_FLAT);
        var text = UiFactory.Label(box.transform, "ShareText", "", Vector2.Zero, new Vector2(540, 380), UiFactory.SMALL_SIZE, UiFactory.BodyColor,
            alignment: TextAnchor.MiddleLeft);
        // Reads the label at the click, so it copies whatever text was shared last.
        UiFactory.Button(panel, "ButtonSheetCopy", "Copy", new Vector2(-150, -240), new Vector2(260, 96), UiSprites.BUTTON_GREEN).onClick.AddListener(() =>
        {
            if (DeviceServices.clipboard is { } clipboard) { clipboard.text = text.text; Toast.ShowMessage("Copied: paste it to your friends"); }
            else Toast.ShowMessage("No clipboard here.");
        });
        UiFactory.Button(panel, "ButtonSheetOpenLink", "Open link", new Vector2(150, -240), new Vector2(260, 96)).onClick.AddListener(() =>
        {
            // Without a link in the text, or without a browser service, the click does nothing.
            if (FirstLink(text.text) is { } link && ShellServices.browser is { } browser) browser.OpenUrl(link);
        });
        return (root, text, title);
    }

    /// <summary>The first http(s) address in <paramref name="text"/>, or null.</summary>
    public static string? FirstLink(string text)
    {
        // An https address is looked for first, and http is tried when there is none. The match is
        // case-sensitive.
        int at = text.IndexOf("https://", StringComparison.Ordinal);
        if (at < 0) at = text.IndexOf("http://", StringComparison.Ordinal);
        if (at < 0) return null;
        // The address runs up to the next whitespace or the end of the text. One that starts at 10
        // and is 20 long gives the range 10..30, with the end excluded.
        int end = at;
        while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
        return text[at..end];
    }

    /// <summary>
    /// Adapts the built panel to IShareSheet, so ShareManager.Send can use it without knowing about
    /// the UI.
    /// </summary>
    sealed class SheetPanel((GameObject root, Text text, Text title) sheet) : IShareSheet
    {
        public void Share(string text, string chooserTitle)
        {
            // ShareManager.sheet can outlive the screen that built this panel, so a destroyed root
            // makes the call do nothing.
            if (!sheet.root.IsAlive) return;
            sheet.text.text = text;
            sheet.title.text = chooserTitle;
            sheet.root.SetActive(true);
            // The share panel that led here is usually still open, so the sheet has to move in
            // front of it.
            sheet.root.transform.SetAsLastSibling();
        }
    }
}
