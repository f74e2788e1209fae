/*
 * Builds the booster shop's window in code, as a template whose callback runs on a new game
 * object. The callback lays out the frame, the ruby balance and two tabs, then hands the tab pages
 * to one builder for the booster offers and one for the ruby page. Clicks go back to the
 * ShopDialog on the same object, which does the buying and closing. Positions are offsets from the
 * parent's centre, with y growing upwards.
 */
using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Chain.Flow;

/// <summary>The shop window: ruby balance, two tabs (boosters, rubies) and a close button.</summary>
public static class ShopTemplate
{
    static readonly Vector2 Size = new(660, 1000);

    public static readonly Template template = new("ShopDialog", go =>
    {
        var d = DialogTemplates.Frame<ShopDialog>(go, "Shop", "", Size);
        var panel = d.panel!.transform;
        d.message!.gameObject.SetActive(false);

        var balance = UiFactory.Node(panel, "Balance", new Vector2(0, Size.Y / 2 - 130), new Vector2(300, 56));
        UiFactory.Panel(balance.transform, "Ruby", new Vector2(-100, 0), new Vector2(48, 48), "ruby").raycastTarget = false;
        var balanceText = UiFactory.Label(balance.transform, "BalanceText", "", new Vector2(30, 0), new Vector2(200, 56),
            UiFactory.BODY_SIZE, UiFactory.TitleColor, bold: true);
        balanceText.gameObject.AddComponent<CurrencyBalance>();

        // The names are set as the component is added because the loop below reads them for the
        // button labels; its bound of 2 must match their number.
        var tabs = go.AddComponent<TabBehaviour>(t => t.tabName = ["Boosters", "Rubies"]);
        // With a width of 280, the buttons centred at x = -150 and 150 leave a gap of 20 between
        // them.
        for (int i = 0; i < 2; i++)
        {
            var button = UiFactory.Button(panel, "Tab" + i, tabs.tabName[i], new Vector2(-150 + 300 * i, Size.Y / 2 - 210),
                new Vector2(280, 72), "tab");
            // white would vanish on the light tab: the dialog's title colour reads on it
            if (button.transform.Find("Label")?.gameObject.GetComponent<Text>() is { } label) label.color = UiFactory.TitleColor;
            var selected = UiFactory.Panel(button.transform, "Selected", Vector2.Zero, new Vector2(280, 72), "tab_selected");
            selected.raycastTarget = false;
            // First among the button's children, the highlight lies under the label instead of
            // covering it.
            selected.transform.SetSiblingIndex(0);
            var content = UiFactory.Node(panel, "TabContent" + i, new Vector2(0, -90), new Vector2(Size.X - 40, 660));
            // These four lists run in parallel: entry i of each belongs to tab i, so a tab must
            // add to all of them, even a null label.
            tabs.tabButtons.Add(button.gameObject);
            tabs.tabNameObjects.Add(button.transform.Find("Label")?.gameObject);
            tabs.selectedTabs.Add(selected.gameObject);
            tabs.tabContents.Add(content.gameObject);
            content.gameObject.SetActive(i == 0);
            selected.gameObject.SetActive(i == 0);
        }
        // The order of the pages matters: ShopDialog switches to tab 1 when rubies run short, so
        // the ruby page must stay second.
        BuildOffers(tabs.tabContents[0]!.transform, d);
        BuildRubies(tabs.tabContents[1]!.transform);
        d.tabs = tabs;

        UiFactory.Button(panel, "ButtonClose", "Close", new Vector2(0, -Size.Y / 2 + 70), sprite: UiSprites.BUTTON_RED)
            .onClick.AddListener(d.CloseDialog);
    });

    static void BuildOffers(Transform content, ShopDialog d)
    {
        for (int id = 0; id < BoosterID.COUNT; id++)
        {
            // A copy for each row: the click handlers would otherwise share the loop variable and
            // all pass its final value, COUNT.
            int boosterID = id;
            // five rows clear of the tabs above and the close button below
            var row = UiFactory.Node(content, "Offer" + id, new Vector2(0, 270 - 115 * id), new Vector2(600, 104));
            row.gameObject.AddComponent<Image>(i => { i.sprite = UiSprites.BUTTON_FLAT; i.raycastTarget = false; });
            UiFactory.Panel(row.transform, "Icon", new Vector2(-240, 0), new Vector2(84, 84), "booster_" + id).raycastTarget = false;
            UiFactory.Label(row.transform, "Name", BoosterID.NAMES[id] + " ×" + ShopDialog.BOOSTER_NUMBERS[id].ToString(CultureInfo.InvariantCulture),
                new Vector2(-40, 0), new Vector2(300, 80), UiFactory.BODY_SIZE, UiFactory.BodyColor, alignment: TextAnchor.MiddleLeft);
            UiFactory.Button(row.transform, "ButtonBuy" + id, ShopDialog.BOOSTER_PRICE.ToString(CultureInfo.InvariantCulture),
                new Vector2(220, 0), new Vector2(140, 80), UiSprites.BUTTON_GREEN).onClick.AddListener(() => d.OnBuyBoosterClick(boosterID));
        }
    }

    static void BuildRubies(Transform content)
    {
        UiFactory.Panel(content, "RubyBig", new Vector2(0, 220), new Vector2(140, 140), "ruby").raycastTarget = false;
        var how = UiFactory.Body(content, RubyTab.HOW, new Vector2(0, 40), new Vector2(560, 180));
        var next = UiFactory.Label(content, "NextRuby", "", new Vector2(0, -120), new Vector2(560, 110),
            UiFactory.BODY_SIZE, UiFactory.TitleColor, bold: true);
        UiFactory.Body(content, "Each booster pack costs " + ShopDialog.BOOSTER_PRICE + " rubies.", new Vector2(0, -240), new Vector2(560, 60));
        content.gameObject.AddComponent<RubyTab>(t => { t.howText = how; t.nextText = next; t.lastLevel = LastLevel(); });
    }

    /// <summary>
    /// Takes the list's last entry, so it relies on ascending order. With no levels or no directory
    /// it gives int.MaxValue, which no real level reaches; other exceptions pass through and stop
    /// the window's building.
    /// </summary>
    static int LastLevel()
    {
        try
        {
            var numbers = LevelLoader.LevelNumbers(LevelLoader.LevelsDirectory);
            return numbers.Count == 0 ? int.MaxValue : numbers[^1];
        }
        catch (DirectoryNotFoundException)
        {
            return int.MaxValue;
        }
    }
}
