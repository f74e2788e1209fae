using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Scenes.Map;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Account;

/// <summary>
/// The home screen's panels and the shop as they open in the real scenes: nothing a player
/// reads or presses lies under something else, and every part stays on its panel.
/// </summary>
public sealed class PanelLayoutTests : AccountTestBase
{
    public static TheoryData<string[], string> Screens => new()
    {
        { ["ButtonShare"], SharePanels.SHARE },
        { ["ButtonShare", "ButtonFollow"], SharePanels.FOLLOW },
        { ["ButtonShare", "ButtonShareGame"], SharePanels.SHEET },
        { ["ButtonShare", "ButtonEnterCode"], SharePanels.REDEEM },
        { ["ButtonWithdraw"], FeaturePanels.WITHDRAW_PANEL },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_on_a_panel_lies_under_another_part_or_off_the_panel(string[] presses, string name)
    {
        StartNamedAndPress(presses);
        var root = host.Find(name)!;
        AssertApart(root.transform.Find("Panel")!.gameObject, name);
    }

    [Fact]
    public void The_shop_keeps_its_close_button_clear_of_the_last_booster_row()
    {
        StartNamedAndPress();
        host.ClickButton("ButtonPlay");
        Assert.True(host.RunUntil(() => MapController.instance != null, 3));
        host.RunFor(1); // the fader lifts
        host.ClickButton("ButtonShop");
        host.RunFor(0.5f);
        AssertApart(DialogController.instance!.current!.panel!.gameObject, "shop");
    }

    /// <summary>Buttons and texts with something in them: none overlaps another (a row's own parts excepted) and all sit on the panel.</summary>
    static void AssertApart(GameObject panel, string what)
    {
        var area = panel.GetComponent<RectTransform>()!.GetWorldRect();
        var parts = new List<(string name, Rect rect, Transform at)>();
        foreach (var b in panel.GetComponentsInChildren<Button>())
            parts.Add((b.gameObject.name, b.rectTransform.GetWorldRect(), b.transform));
        // the cards that group a row (a booster offer, a text box)
        foreach (var i in panel.GetComponentsInChildren<Image>())
            if (i.gameObject != panel && i.GetComponent<Button>() == null && i.GetComponent<Selectable>() == null && i.transform.childCount > 0)
                parts.Add((i.gameObject.name, i.rectTransform.GetWorldRect(), i.transform));
        foreach (var t in panel.GetComponentsInChildren<Text>())
            if (t.text.Length > 0 && t.GetComponentInParent<Button>() == null)
                parts.Add((t.gameObject.name + " '" + t.text + "'", Inked(t), t.transform));
        foreach (var (name, rect, _) in parts)
            Assert.True(area.Contains(rect.min) && area.Contains(rect.max), $"{what}: {name} leaves the panel");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                if (SameRow(parts[i].at, parts[j].at)) continue;
                Assert.False(Overlaps(parts[i].rect, parts[j].rect), $"{what}: {parts[i].name} and {parts[j].name} overlap");
            }
    }

    // the part of a label its text covers, by the desktop fonts' width of about 0.55 em a character, wrapped to its box
    static Rect Inked(Text t)
    {
        var box = t.rectTransform.GetWorldRect();
        float lineWidth = UiFactory.PreferredWidth(t);
        int lines = Math.Max(1, (int)MathF.Ceiling(lineWidth / box.width));
        float w = Math.Min(box.width, lineWidth), h = Math.Min(box.height, lines * t.fontSize * 1.25f);
        float x = t.alignment is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? box.x : box.center.X - w / 2;
        return new Rect(x, box.center.Y - h / 2, w, h);
    }

    // parts of one card (and the card itself) lie on each other by design
    static bool SameRow(Transform a, Transform b) => Within(a, b) || Within(b, a) || (a.parent == b.parent && a.parent?.gameObject.GetComponent<Image>() is { raycastTarget: false });

    static bool Within(Transform inner, Transform outer)
    {
        for (var t = inner.parent; t != null; t = t.parent)
            if (t == outer) return true;
        return false;
    }

    static bool Overlaps(Rect a, Rect b) => a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
