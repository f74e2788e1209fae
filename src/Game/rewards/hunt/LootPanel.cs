/*
 * Assembles the treasure-hunt screen in code and connects it to HuntController, which runs the
 * game itself. LootPanel.Open looks for a panel already under the parent and has Build make one
 * when there is none. Build creates the visuals first, then adds the controller with references to
 * them, and finally connects the buttons that call that controller. The two templates are handed
 * over for the controller to use: one for a box, one for a popup reward. HorizontalRow sits on the
 * popup's row node and spaces its children again at each Update.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Rewards.Hunt;

/// <summary>Builds the treasure-hunt panel: the totals, nine boxes, the keys, the result popup and the confetti.</summary>
public static class LootPanel
{
    /// <summary>
    /// Serves both as the root's name in Build and as the search key in Open, so a sibling with the
    /// same name would be mistaken for the hunt.
    /// </summary>
    public const string NAME = "TreasureHuntPanel";
    /// <summary>
    /// Must match the length of Rewards, which has nine entries. The grid in Build derives its
    /// columns and rows from this count.
    /// </summary>
    public const int BOXES = 9;

    /// <summary>
    /// Gold adds up to 50 here (10 + 5 + 20 + 15) and Gem1 to 3. The order does not tie a reward to
    /// a box, since lootboxId is assigned at each shuffle. A new kind also needs an entry in
    /// Build's list of totals.
    /// </summary>
    static readonly (HuntController.RewardEnum kind, string icon, int amount)[] Rewards =
    [
        (HuntController.RewardEnum.Gold, MapSprites.COIN, 10), (HuntController.RewardEnum.Gold, MapSprites.COIN, 5),
        (HuntController.RewardEnum.Gem1, MapSprites.RUBY, 2), (HuntController.RewardEnum.Energy, RewardSprites.ENERGY, 1),
        (HuntController.RewardEnum.Life, RewardSprites.LIFE, 1), (HuntController.RewardEnum.Money, RewardSprites.SATS, 5),
        (HuntController.RewardEnum.Gold, MapSprites.COIN, 20), (HuntController.RewardEnum.Gem1, MapSprites.RUBY, 1),
        (HuntController.RewardEnum.Gold, MapSprites.COIN, 15),
    ];

    static readonly Template box = new("Lootbox", go =>
    {
        go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(170, 150));
        // Neither this image nor the icon is a raycast target: the tap belongs to the slot's
        // button made in Build.
        var bg = go.AddComponent<Image>(i => { i.sprite = RewardSprites.LOOTBOX; i.raycastTarget = false; });
        // Lootbox.Open plays "Loot Box Open" by that exact string, so the two must change
        // together.
        var anim = go.AddComponent<Animator>(a => a.AddState("Idle", 0).AddState("Loot Box Open", 0.4f, "Opened").AddState("Opened", 0));
        var icon = UiFactory.Panel(go.transform, "RewardIcon", new Vector2(-30, 30), new Vector2(64, 64), "");
        icon.raycastTarget = false;
        var text = UiFactory.Label(go.transform, "RewardText", "", new Vector2(34, 30), new Vector2(80, 50), UiFactory.BODY_SIZE, Color.white, bold: true);
        // Icon and amount stay hidden until Lootbox.Open fills them in and activates them.
        icon.gameObject.SetActive(false);
        text.gameObject.SetActive(false);
        go.AddComponent<Lootbox>(l => { l.background = bg; l.rewardImage = icon; l.rewardText = text; l.anim = anim; });
    });

    /// <summary>
    /// At 120 wide, with the row node's spacing of 130, neighbouring items are 10 apart.
    /// HorizontalRow moves a child through its RectTransform, so the template has to add one.
    /// </summary>
    static readonly Template row = new("PopupRewardItem", go =>
    {
        go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(120, 120));
        var icon = UiFactory.Panel(go.transform, "Icon", new Vector2(0, 16), new Vector2(64, 64), "");
        var amount = UiFactory.Label(go.transform, "Amount", "", new Vector2(0, -40), new Vector2(120, 40), UiFactory.SMALL_SIZE, UiFactory.TitleColor, bold: true);
        go.AddComponent<PopupRewardItem>(p => { p.rewardIcon = icon; p.rewardAmount = amount; });
    });

    /// <summary>Shows the hunt under <paramref name="parent"/>, building it the first time.</summary>
    public static HuntController Open(Transform parent)
    {
        var existing = parent.Find(NAME);
        // The close button just deactivates the root, so reopening brings back the same panel with
        // the same controller.
        var root = existing?.gameObject ?? Build(parent);
        root.SetActive(true);
        return root.GetComponent<HuntController>()!;
    }

    static GameObject Build(Transform parent)
    {
        var root = UiFactory.Fill(parent, NAME);
        var c = root.transform;
        UiFactory.Cover(c, "Shade", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var panel = UiFactory.Panel(c, "Panel", Vector2.Zero, new Vector2(680, 1140)).transform;
        UiFactory.Title(panel, "Treasure Hunt", new Vector2(0, 510));
        var close = UiFactory.Button(panel, "ButtonCloseHunt", "X", new Vector2(290, 520), new Vector2(80, 80), UiSprites.BUTTON_RED);
        close.onClick.AddListener(() => root.gameObject.SetActive(false));
        ModalPanel.Make(root.gameObject, close);

        // One label per reward kind, filled in the loop below and passed to the controller as
        // totalTexts.
        var texts = new Dictionary<HuntController.RewardEnum, Text>();
        (HuntController.RewardEnum kind, string icon)[] shown =
        [
            (HuntController.RewardEnum.Gold, MapSprites.COIN), (HuntController.RewardEnum.Gem1, MapSprites.RUBY), (HuntController.RewardEnum.Energy, RewardSprites.ENERGY),
            (HuntController.RewardEnum.Life, RewardSprites.LIFE), (HuntController.RewardEnum.Money, RewardSprites.SATS),
        ];
        for (int i = 0; i < shown.Length; i++)
        {
            // Five totals centred on the panel: x runs -240, -120, 0, 120, 240, and a width of 116
            // leaves 4 between them.
            var node = UiFactory.Node(panel, "Total" + shown[i].kind, new Vector2(-240 + 120 * i, 430), new Vector2(116, 60));
            UiFactory.Panel(node.transform, "Icon", new Vector2(-32, 0), new Vector2(44, 44), shown[i].icon).raycastTarget = false;
            texts[shown[i].kind] = UiFactory.Label(node.transform, "Value", "0", new Vector2(22, 0), new Vector2(70, 50), UiFactory.SMALL_SIZE,
                UiFactory.TitleColor, bold: true, alignment: TextAnchor.MiddleLeft);
        }
        UiFactory.Label(panel, "LocalNote", "Coins and rubies you find are yours to spend", new Vector2(0, 375), new Vector2(600, 40), UiFactory.SMALL_SIZE, UiFactory.BodyColor);

        var slots = new List<Transform>();
        for (int i = 0; i < BOXES; i++)
        {
            // A copy for the click handler. A handler capturing i itself would read its value
            // after the loop, 9, whichever box was tapped.
            int slot = i;
            // Three columns, with the row taken by integer division. Box 5 has column 2 and row 1,
            // so it lands at (200, 55); box 8 lands at (200, -120).
            var b = UiFactory.Button(panel, "Lootbox" + i, "", new Vector2(-200 + 200 * (i % 3), 230 - 175 * (i / 3)), new Vector2(180, 160), UiSprites.BUTTON_FLAT);
            b.GetComponent<Image>()!.color = new Color(0.93f, 0.88f, 0.78f);
            // The position in this list equals the slot number sent on a tap, so the order must be
            // kept.
            slots.Add(b.transform);
            // The controller is looked up at the tap because it does not exist yet while this loop
            // runs; without one the tap does nothing.
            b.onClick.AddListener(() => HuntController.ins?.LootboxSelected(slot));
        }

        var keyIcon = UiFactory.Panel(panel, "KeyIcon", new Vector2(-230, -300), new Vector2(70, 70), RewardSprites.KEY);
        var keyAnim = keyIcon.gameObject.AddComponent<Animator>(a => a.AddState("Idle", 0));
        var keyText = UiFactory.Label(panel, "KeyCount", "", new Vector2(-160, -300), new Vector2(80, 60), UiFactory.TITLE_SIZE, UiFactory.TitleColor, bold: true);
        var addKey = UiFactory.Button(panel, "ButtonAddKey", "Get a key", new Vector2(120, -300), new Vector2(300, 90), UiSprites.BUTTON_GREEN);
        var noLabel = UiFactory.Label(panel, "NoMoreKeyLabel", "No keys left", new Vector2(0, -390), new Vector2(600, 50), UiFactory.BODY_SIZE, new Color(0.78f, 0.16f, 0.16f), bold: true);
        var noText = UiFactory.Label(panel, "NoMoreKeyText", "Get a key to open another box.", new Vector2(0, -440), new Vector2(600, 44), UiFactory.SMALL_SIZE, UiFactory.BodyColor);
        // Both notices start hidden, as the hunt begins with three keys.
        noLabel.gameObject.SetActive(false);
        noText.gameObject.SetActive(false);

        // Parented to the root and not to the panel, and created after it, so the popup and its
        // shade cover the whole hunt.
        var popup = UiFactory.Fill(c, "HuntPopup");
        UiFactory.Cover(popup.transform, "PopupShade", UiSprites.OVERLAY, new Color(0, 0, 0, 0.5f));
        var card = UiFactory.Panel(popup.transform, "PopupCard", Vector2.Zero, new Vector2(600, 520)).transform;
        UiFactory.Title(card, "Your treasure", new Vector2(0, 190));
        var rowsNode = UiFactory.Node(card, "Rows", new Vector2(0, 40), new Vector2(560, 140));
        rowsNode.gameObject.AddComponent<HorizontalRow>(h => h.spacing = 130);
        var claim = UiFactory.Button(card, "ButtonClaimTreasure", "Claim", new Vector2(0, -170), new Vector2(300, 96), UiSprites.BUTTON_GREEN);
        // the treasure is claimed with its button, never dismissed
        ModalPanel.Make(popup.gameObject, claim, ignoresBack: true);
        popup.gameObject.SetActive(false);
        var confetti = UiFactory.Node(c, "Confetti", new Vector2(0, 100), new Vector2(10, 10)).gameObject.AddComponent<Confetti>();

        // ToList matters: a lazy query would create new reward objects on each pass, and a
        // lootboxId written to one of them would be lost.
        var rewards = Rewards.Select(r => new MultiDimensionalRewards { rewardType = r.kind, icon = r.icon, rewardAmount = r.amount }).ToList();
        // Comes after the visuals because the callback passes on references to them.
        var hunt = root.gameObject.AddComponent<HuntController>(g =>
        {
            g.LootboxRewards = rewards;
            g.lootboxContainers = slots;
            g.lootboxTemplate = box;
            g.keyCount = 3;
            g.popupPanel = popup.gameObject;
            g.popupParent = rowsNode.transform;
            g.popupRewardItem = row;
            g.keyObject = keyAnim;
            g.noMoreKeyLabel = noLabel.gameObject;
            g.noMoreKeyText = noText.gameObject;
            g.keyCountText = keyText;
            g.totalTexts = texts;
            g.confettiEffect = confetti;
        });
        // These two handlers are bound to this very controller, so they can be added once it
        // exists.
        addKey.onClick.AddListener(hunt.AddKey);
        claim.onClick.AddListener(hunt.ClaimRewards);
        return root.gameObject;
    }
}

/// <summary>Lays its children out side by side, centred, as they come and go.</summary>
public sealed class HorizontalRow : Component
{
    /// <summary>
    /// Distance between the centres of neighbours, not the gap between their edges.
    /// </summary>
    public float spacing { get; set; } = 120;

    public override void Update()
    {
        // The number of living children is needed before the first one can be placed, hence two
        // passes. Destroyed children may still be listed, and counting them would push the row off
        // centre.
        int n = transform.childCount, live = 0;
        for (int i = 0; i < n; i++) if (transform.GetChild(i).gameObject.IsAlive) live++;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.IsAlive || child.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            // Centres the row on zero. With spacing 130, three children get -130, 0 and 130, two
            // get -65 and 65, and a single one gets 0. Dividing by 2f keeps the half step for even
            // counts.
            rt.anchoredPosition = new Vector2((k++ - (live - 1) / 2f) * spacing, 0);
        }
    }
}
