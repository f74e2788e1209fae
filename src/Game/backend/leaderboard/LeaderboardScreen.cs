/*
 * Assembles the tournament screen in code and wires it to a LeaderboardManager on the screen's
 * root object. Build adds the manager first; the private builders then create the tabs, countdown,
 * panels and tutorial and store the texts, buttons and templates in its fields, which its server
 * answers later fill. Showing the root enables the manager and re-selects the current tab; that
 * choice goes through LeaderboardTabs to ShowTournament, which starts the enrolment check and the
 * board requests. FeeLabel and BackToClose poll on Update for a changed fee and for the back key.
 * Child order, panel indices and tab indices are relied on by the manager, so they must change on
 * both sides together.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Backend.Leaderboard;

/// <summary>
/// Builds the tournament screen as a hidden full-screen layer: tabs, the reset countdown, the
/// three child panels of <see cref="LeaderboardManager"/> (standings, short of Zuvo, enrolment)
/// and the three-page tutorial. Showing the object opens it on its current tab.
/// </summary>
public static class LeaderboardScreen
{
    public const string NAME = "LeaderboardPanel";
    /// <summary>
    /// The values handed to ShowTournament, which throws on a name it does not know. The index ties
    /// each one to its caption in TAB_LABELS, so both arrays need the same length and order.
    /// </summary>
    public static readonly string[] TABS = ["daily", "weekly", "monthly"];
    static readonly string[] TAB_LABELS = ["Daily", "Weekly", "Monthly"];

    static readonly Color Ink = UiFactory.TitleColor;
    static readonly Color Soft = UiFactory.BodyColor;
    static readonly Color RowColor = new(1f, 1f, 1f, 0.55f);
    /// <summary>
    /// Marks the player in two places: the fixed row above the list and the overlay of the player's
    /// own row inside it.
    /// </summary>
    static readonly Color OwnColor = new(1f, 0.86f, 0.45f, 1f);

    /// <summary>Builds the screen hidden under <paramref name="parent"/> (a canvas above the home screen).</summary>
    public static LeaderboardManager Build(Transform parent)
    {
        var canvas = UiFactory.Fill(parent, NAME).gameObject;
        UiFactory.Cover(canvas.transform, "Dim", UiSprites.OVERLAY, UiFactory.OverlayColor);
        var frame = UiFactory.Panel(canvas.transform, "Frame", new Vector2(0, 0), new Vector2(690, 1220)).transform;

        UiFactory.Title(frame, "Tournaments", new Vector2(0, 560));
        var close = UiFactory.Button(frame, "ButtonCloseLeaderboard", "X", new Vector2(300, 560), new Vector2(70, 70), UiSprites.BUTTON_RED);
        // Hiding the root also disables the manager, which stops the countdown and advances its
        // visit number, so answers still on their way are dropped.
        close.onClick.AddListener(() => canvas.SetActive(false));
        ModalPanel.Make(canvas, close);

        // Has to exist before the builders run: they write to its fields and bind buttons to its
        // methods.
        var manager = canvas.AddComponent<LeaderboardManager>();
        var tabs = BuildTabs(frame, manager);
        BuildCountdown(frame, manager);
        // ShowPanel picks a panel by its index here, and ShowOffer looks at panels[2] to see
        // whether the enrolment offer is already open. Reordering these three lines would show the
        // wrong panel for an answer.
        manager.panels[0] = BuildStandings(frame, manager);
        manager.panels[1] = BuildShortOfZuvo(frame, manager);
        manager.panels[2] = BuildEnrolment(frame, manager);
        // Stays active, unlike the panels and the tutorial; the manager hides it once the
        // standings or a balance arrive, or when there is no server connection.
        manager.loading = UiFactory.Label(frame, "Loading", "Loading…", new Vector2(0, -40), new Vector2(400, 60), UiFactory.BODY_SIZE, Soft).gameObject;
        // Parented to the root instead of the frame, and after it, so that its dim layer covers
        // the whole screen.
        manager.tutorial = BuildTutorial(canvas.transform, manager);
        manager.tutorial.SetActive(false);
        foreach (var p in manager.panels) p?.SetActive(false);

        // the screen opens on the tab chosen last (daily the first time)
        canvas.AddComponent<OnEnableScriptLeaderboard>(o =>
        {
            o.DelayTime = 0;
            // This is what loads the standings on showing: the manager's own OnEnable only
            // refreshes the fee, prize and run counts.
            o.InvokeFunc = () => tabs.SetCurrentTab(tabs.currentTab);
        });
        canvas.AddComponent<BackToClose>();
        canvas.SetActive(false);
        return manager;
    }

    static TabBehaviour BuildTabs(Transform frame, LeaderboardManager manager)
    {
        var bar = UiFactory.Node(frame, "Tabs", new Vector2(0, 470), new Vector2(630, 80));
        // The manager is set while the component is being added, ahead of any tab choice that
        // needs it.
        var tabs = bar.gameObject.AddComponent<LeaderboardTabs>(t => t.manager = manager);
        for (int i = 0; i < TABS.Length; i++)
        {
            // Centres fall at -210, 0 and 210; with a width of 200 that leaves gaps of 10 and
            // keeps the outer edges at ±310, inside the 630 wide bar.
            var b = UiFactory.Button(bar.transform, "Tab_" + TABS[i], TAB_LABELS[i], new Vector2(-210 + 210 * i, 0), new Vector2(200, 72), "tab");
            var mark = UiFactory.Panel(b.transform, "Selected", Vector2.Zero, new Vector2(200, 72), "tab_selected");
            mark.raycastTarget = false;
            mark.transform.SetSiblingIndex(0); // behind the label
            if (b.transform.Find("Label")?.gameObject.GetComponent<Text>() is { } label) label.color = Ink;
            mark.gameObject.SetActive(false);
            // The three lists run in parallel: entry i of each belongs to the same tab, and
            // TabSelected looks the name up by that index.
            tabs.tabButtons.Add(b.gameObject);
            tabs.selectedTabs.Add(mark.gameObject);
            tabs.tabName.Add(TABS[i]);
        }
        return tabs;
    }

    static void BuildCountdown(Transform frame, LeaderboardManager m)
    {
        // Sits in the frame, outside the three panels, because the enrolment offers count down as
        // well as the standings.
        var row = UiFactory.Node(frame, "Countdown", new Vector2(0, 405), new Vector2(630, 56));
        UiFactory.Label(row.transform, "Caption", "Resets in", new Vector2(-200, 0), new Vector2(200, 56), UiFactory.SMALL_SIZE, Soft, alignment: TextAnchor.MiddleRight);
        // Adds a small unit caption and returns only the value text, which the manager rewrites
        // each second. The calls are 90 apart, equal to the value's width, so neighbours meet
        // without overlapping.
        Text Part(string name, float x, string unit)
        {
            UiFactory.Label(row.transform, name + "Unit", unit, new Vector2(x - 8, -20), new Vector2(80, 24), UiFactory.SMALL_SIZE, Soft);
            return UiFactory.Label(row.transform, name, "-- :", new Vector2(x, 6), new Vector2(90, 44), UiFactory.BODY_SIZE, Ink, bold: true);
        }
        m.daysText = Part("Days", -40, "d");
        m.HoursText = Part("Hours", 50, "h");
        m.MinutesText = Part("Minutes", 140, "m");
        m.SecondsText = Part("Seconds", 230, "s");
        // Seconds come last and carry no colon, in the same form CountdownTexts produces: "01 :",
        // "02 :", "03 :", "04".
        m.SecondsText.text = "--";
    }

    static GameObject BuildStandings(Transform frame, LeaderboardManager m)
    {
        var panel = UiFactory.Node(frame, "Standings", new Vector2(0, -60), new Vector2(640, 880));
        // OnAroundPlayer fills this row only when the board returns an entry with a score of zero
        // or more; until then the texts set here are what the player reads.
        var own = UiFactory.Panel(panel.transform, "OwnRow", new Vector2(0, 385), new Vector2(620, 84), "hud_bar");
        own.color = OwnColor;
        own.raycastTarget = false;
        UiFactory.Label(own.transform, "YouCaption", "You", new Vector2(-250, 0), new Vector2(90, 60), UiFactory.SMALL_SIZE, Ink, bold: true);
        m.URankTxt = UiFactory.Label(own.transform, "URank", "–", new Vector2(-165, 0), new Vector2(90, 60), UiFactory.BODY_SIZE, Ink, bold: true);
        m.UNameTxt = UiFactory.Label(own.transform, "UName", "not on the board yet", new Vector2(20, 0), new Vector2(280, 60), UiFactory.BODY_SIZE, Ink, alignment: TextAnchor.MiddleLeft);
        m.UScoreTxt = UiFactory.Label(own.transform, "UScore", "", new Vector2(235, 0), new Vector2(140, 60), UiFactory.BODY_SIZE, Ink, bold: true, alignment: TextAnchor.MiddleRight);

        // The first three columns share their x positions and widths with RowTemplate (-255, -75
        // and 95), so moving one means moving the other.
        var head = UiFactory.Node(panel.transform, "Header", new Vector2(0, 318), new Vector2(620, 40));
        UiFactory.Label(head.transform, "Rank", "#", new Vector2(-255, 0), new Vector2(80, 40), UiFactory.SMALL_SIZE, Soft);
        UiFactory.Label(head.transform, "Name", "Player", new Vector2(-75, 0), new Vector2(230, 40), UiFactory.SMALL_SIZE, Soft, alignment: TextAnchor.MiddleLeft);
        UiFactory.Label(head.transform, "Score", "Score", new Vector2(95, 0), new Vector2(120, 40), UiFactory.SMALL_SIZE, Soft, alignment: TextAnchor.MiddleRight);
        UiFactory.Label(head.transform, "Prize", "Prize, sats", new Vector2(240, 0), new Vector2(130, 40), UiFactory.SMALL_SIZE, Soft, alignment: TextAnchor.MiddleRight);

        var view = UiFactory.Node(panel.transform, "List", new Vector2(0, -20), new Vector2(620, 620));
        var scroll = view.gameObject.AddComponent<ScrollRect>(s => { s.vertical = true; s.scrollSensitivity = m.rowHeight; });
        // Starts with no height; LayoutRows sets it to the sum of its children. Fifty rows of 76
        // give 3800, and the footer and the extra own row bring it to 3916. The top-left pivot
        // makes it grow downwards.
        var content = UiFactory.Node(view.transform, "Content", Vector2.Zero, new Vector2(620, 0));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        scroll.content = content;
        // Only rows and the footer may live in here: ClearRows destroys every child before new
        // standings are shown.
        m.leaderboardContainer = content.transform;
        // The height is read once, now; changing rowHeight later does not resize rows made from
        // this template.
        m.leaderboardScoreUI = RowTemplate(m.rowHeight);
        m.footerUI = FooterTemplate();

        var play = UiFactory.Button(panel.transform, "ButtonPlayTournament", "Play tournament", new Vector2(0, -375), new Vector2(400, 96), UiSprites.BUTTON_GREEN);
        play.onClick.AddListener(m.PlayTournament);
        // ShowRuns switches it off when no runs are left; a count the server did not announce
        // leaves it on.
        m.playButton = play;
        // Hangs below the panel's own box, whose bottom is at -440, yet stays in the frame: -60 -
        // 480 - 42 = -582, above the frame's edge at -610. The height leaves room for the two
        // lines ShowRuns can write.
        m.RunsLeftText = UiFactory.Label(panel.transform, "RunsLeft", "", new Vector2(0, -480), new Vector2(620, 84), UiFactory.SMALL_SIZE, Soft);
        return panel.gameObject;
    }

    static GameObject BuildShortOfZuvo(Transform frame, LeaderboardManager m)
    {
        var panel = UiFactory.Node(frame, "ShortOfZuvo", new Vector2(0, 0), new Vector2(620, 600));
        m.ZuvoRequiredText = UiFactory.Label(panel.transform, "ZuvoRequired", "", new Vector2(0, 150), new Vector2(600, 120), UiFactory.BODY_SIZE, Ink, bold: true);
        UiFactory.Label(panel.transform, "HowToEarn", "Every level you finish earns Zuvo.", new Vector2(0, 40), new Vector2(600, 60), UiFactory.SMALL_SIZE, Soft);
        var wallet = UiFactory.Button(panel.transform, "ButtonZuvoWalletStore", "Get the Zuvo wallet", new Vector2(0, -90), new Vector2(420, 96), UiSprites.BUTTON);
        // Passes no address of its own, so the manager uses its walletStoreUrl if set, otherwise
        // the configured store page.
        wallet.onClick.AddListener(() => m.OpenWalletAppOnStore(""));
        return panel.gameObject;
    }

    static GameObject BuildEnrolment(Transform frame, LeaderboardManager m)
    {
        var panel = UiFactory.Node(frame, "Enrolment", new Vector2(0, 0), new Vector2(620, 600));
        UiFactory.Label(panel.transform, "EnrolTitle", "Join this week's tournament", new Vector2(0, 240), new Vector2(600, 60), UiFactory.BODY_SIZE, Ink, bold: true);
        m.RewardInfoText = UiFactory.Label(panel.transform, "RewardInfo", "", new Vector2(0, 150), new Vector2(600, 110), UiFactory.BODY_SIZE, Ink);
        m.RunRulesText = UiFactory.Label(panel.transform, "RunRules", "", new Vector2(0, 40), new Vector2(600, 90), UiFactory.SMALL_SIZE, Soft);
        var enrol = UiFactory.Button(panel.transform, "ButtonEnrol", "Enrol", new Vector2(0, -90), new Vector2(400, 96), UiSprites.BUTTON_GREEN);
        // Taken from inside the button so that FeeLabel can replace "Enrol" with a text naming the
        // fee.
        var fee = enrol.GetComponentInChildren<Text>();
        enrol.onClick.AddListener(m.EnrollTournamentViaZuvo);
        panel.gameObject.AddComponent<FeeLabel>(f => { f.manager = m; f.label = fee; });
        // With this label present, ShowNotice writes refusals here instead of raising a toast.
        // ShowOffer clears it when the panel opens, but not when it refreshes an offer already on
        // view.
        m.EnrolNoticeText = UiFactory.Label(panel.transform, "EnrolNotice", "", new Vector2(0, -200), new Vector2(600, 90), UiFactory.SMALL_SIZE, new Color(0.75f, 0.15f, 0.15f));
        return panel.gameObject;
    }

    static GameObject BuildTutorial(Transform parent, LeaderboardManager m)
    {
        var tutorial = UiFactory.Fill(parent, "Tutorial");
        // Must remain child 0: ShowTutorialPage switches children 1 to 3 as the pages, so anything
        // inserted before them would shift the numbering.
        UiFactory.Cover(tutorial.transform, "Dim", UiSprites.OVERLAY, new Color(0, 0, 0, 0.7f));
        string[] pages =
        [
            "Compete on the daily, weekly and monthly boards.",
            "Pay the entry fee in Zuvo once a week, then play runs of two minutes each.",
            "Your best run counts. The top player of the week wins the sats prize.",
        ];
        for (int i = 0; i < pages.Length; i++)
        {
            // Pages count from 1, so the button on page i + 1 leads to i + 2; on the third page
            // that is 4, which closes the tutorial and loads the tab. The local also gives each
            // click handler its own number, as a captured i would be shared by all of them.
            int next = i + 2;
            var page = UiFactory.Panel(tutorial.transform, "Page" + (i + 1), Vector2.Zero, new Vector2(560, 420), UiSprites.HINT);
            UiFactory.Title(page.transform, "How it works", new Vector2(0, 130), 500);
            UiFactory.Body(page.transform, pages[i], new Vector2(0, 20), new Vector2(480, 140));
            var b = UiFactory.Button(page.transform, "ButtonTutorialNext", i == pages.Length - 1 ? "Got it" : "Next", new Vector2(0, -140), new Vector2(240, 88), UiSprites.BUTTON_GREEN);
            b.onClick.AddListener(() => m.ShowTutorialPage(next));
        }
        return tutorial.gameObject;
    }

    static Template RowTemplate(float height) => new("LeaderboardRow", go =>
    {
        var rt = go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(620, height));
        // Must be the root's first child, since Select enlarges child 0 while LayoutRows stacks by
        // the root's height. At 76 the body is 68 high, and 71.4 when enlarged by 5 %, so it still
        // fits its row.
        var body = UiFactory.Node(rt.transform, "Body", Vector2.Zero, new Vector2(610, height - 8));
        var bg = body.gameObject.AddComponent<Image>(i => { i.sprite = "hud_bar"; i.color = RowColor; i.raycastTarget = false; });
        // Created after the background and before the badge and texts, so the highlight covers the
        // one and stays behind the others.
        var selected = UiFactory.Panel(body.transform, "Selected", Vector2.Zero, new Vector2(610, height - 8), "hud_bar");
        selected.color = OwnColor;
        selected.raycastTarget = false;
        var badge = UiFactory.Panel(body.transform, "Badge", new Vector2(-255, 0), new Vector2(52, 52), "star");
        badge.raycastTarget = false;
        var row = go.AddComponent<LeaderboardUI>(u =>
        {
            u.dataBG = bg;
            u.selectedState = selected.gameObject;
            u.badgeImage = badge;
            // One sprite is enough: the manager sets badge 0 for the leader and -1 for other rows.
            u.badgeSprites = ["star"];
            u.rankText = UiFactory.Label(body.transform, "Rank", "", new Vector2(-255, 0), new Vector2(80, height), UiFactory.BODY_SIZE, Ink, bold: true);
            u.nameText = UiFactory.Label(body.transform, "Name", "", new Vector2(-75, 0), new Vector2(230, height), UiFactory.BODY_SIZE, Ink, alignment: TextAnchor.MiddleLeft);
            u.scoreText = UiFactory.Label(body.transform, "Score", "", new Vector2(95, 0), new Vector2(120, height), UiFactory.BODY_SIZE, Ink, bold: true, alignment: TextAnchor.MiddleRight);
            // clear of the list's edge also in the player's own row, which is drawn 5 % larger
            u.satsText = UiFactory.Label(body.transform, "Sats", "", new Vector2(220, 0), new Vector2(140, height), UiFactory.SMALL_SIZE, new Color(0.85f, 0.5f, 0.05f), bold: true, alignment: TextAnchor.MiddleRight);
        });
        selected.gameObject.SetActive(false);
    });

    static Template FooterTemplate() => new("LeaderboardFooter", go =>
    {
        // LayoutRows adds this height to the stack, so the own row after fifty entries starts at
        // 3840.
        var rt = go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(620, 40));
        UiFactory.Label(rt.transform, "Dots", "• • •", Vector2.Zero, new Vector2(620, 40), UiFactory.SMALL_SIZE, Soft, bold: true);
    });
}

/// <summary>The tab bar: a tab choice loads that tournament's board.</summary>
public sealed class LeaderboardTabs : TabBehaviour
{
    public LeaderboardManager? manager;

    public override void TabSelected(int index)
    {
        // The base handles the selection first; the name then picks the board, so index 1 gives
        // "weekly" and the weekly statistic.
        base.TabSelected(index);
        manager?.ShowTournament(tabName[index]);
    }
}

/// <summary>Keeps the enrol button's label on the fee the server charges.</summary>
public sealed class FeeLabel : Component
{
    public LeaderboardManager? manager;
    public Text? label;
    /// <summary>
    /// Differs from any real fee, so the first update writes the label even for a free tournament.
    /// </summary>
    int shown = -1;

    public override void Update()
    {
        // Polled because the fee can change whenever a "getTournament" answer arrives; the text is
        // rebuilt only when the number differs from the one shown.
        if (manager == null || label == null || manager.AmountRequiredToJoinTournament == shown) return;
        shown = manager.AmountRequiredToJoinTournament;
        label.text = "Enrol for " + shown + " ZVO";
    }
}

/// <summary>The back key closes the tournament screen.</summary>
public sealed class BackToClose : Component
{
    public override void Update()
    {
        // An open dialog keeps the back key to itself, and the screen closes on a later press.
        // Without a DialogController the key closes it directly.
        if (Input.backPressed && (DialogController.instance is not { } d || !d.IsDialogShowing())) gameObject.SetActive(false);
    }
}
