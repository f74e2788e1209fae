/*
 * Lays out the top of the home screen and attaches the components that keep its figures current.
 * Build creates the bar and its labels first, then adds HeaderSatsAndButtons and
 * FirstSceneController to the bar and gives them the labels to write to. The feature buttons call
 * methods of HeaderSatsAndButtons, so that component must exist before FeatureButtons runs. Build
 * returns both components and the login status object in Parts, for the caller to pass on.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Shell;
using VornBlast.Game.UI.Map;

namespace VornBlast.Game.Scenes.Home;

/// <summary>
/// The home screen's top: a bar with the player's sats, Zuvo, coins and rubies, the greeting
/// or login status under it, and the row of reward feature buttons.
/// </summary>
public static class HomeHeader
{
    public const string SATS_ICON = "sats", ZUVO_ICON = "zuvo";
    public const string STATUS = "LoginStatus";

    public sealed record Parts(HeaderSatsAndButtons header, FirstSceneController figures, GameObject status);

    public static Parts Build(Transform canvas)
    {
        var bar = UiFactory.Node(canvas, "Header", new Vector2(0, 580), new Vector2(700, 96));
        bar.gameObject.AddComponent<Image>(i => { i.sprite = MapSprites.BAR; i.raycastTarget = false; });

        var sats = Figure(bar.transform, "Sats", SATS_ICON, new Vector2(-262, 0), "sats");
        sats.name = "SatsText";
        var zuvo = Figure(bar.transform, "Zuvo", ZUVO_ICON, new Vector2(-88, 0), "Zuvo");
        // FirstSceneController.Start finds this label by its name, not through a reference. Under
        // another name it would not be found, and the figure would stay at its starting "0".
        zuvo.name = FirstSceneController.ZUVO_TEXT_DISPLAY;
        var coins = Figure(bar.transform, "Coins", MapSprites.COIN, new Vector2(88, 0), "coins");
        coins.name = "CoinText";
        MapScene.RubyLabel(bar.transform, new Vector2(270, 10));
        Caption(bar.transform, "RubiesCaption", "rubies", new Vector2(270 + 30, 0));

        var greeting = UiFactory.Label(canvas, "PlayerName", "", new Vector2(0, 496), new Vector2(560, 48), UiFactory.SMALL_SIZE,
            new Color(1f, 0.92f, 0.7f), bold: true);
        greeting.gameObject.AddComponent<PlayerNameLabel>();
        // Takes the same position and size as the greeting, so the two would overlap if both
        // showed text. The greeting stays empty until a name is known; nothing here hides the
        // status, which is why its object is returned.
        var status = UiFactory.Label(canvas, STATUS, LoginSession.LOGGING_IN_TEXT, new Vector2(0, 496), new Vector2(560, 48),
            UiFactory.SMALL_SIZE, new Color(0.85f, 0.88f, 1f));

        var header = bar.gameObject.AddComponent<HeaderSatsAndButtons>(f => f.MenuSatValueTxt = sats);
        FeatureButtons(canvas, header);
        var figures = bar.gameObject.AddComponent<FirstSceneController>(f => f.CoinsText = coins);
        return new Parts(header, figures, status.gameObject);
    }

    /// <summary>An icon and a figure, read from the settings store by the header's components, and what it counts under it.</summary>
    static Text Figure(Transform parent, string name, string icon, Vector2 position, string caption)
    {
        // The caption hangs on the bar and the value on this node, yet both are shifted 26 to the
        // right so that they line up. For sats at x = -262 both land at x = -236, the value 10
        // above the middle and the caption 26 below.
        var node = UiFactory.Node(parent, name, position, new Vector2(168, 72));
        UiFactory.Panel(node.transform, name + "Icon", new Vector2(-56, 0), new Vector2(52, 52), icon).raycastTarget = false;
        Caption(parent, name + "Caption", caption, position + new Vector2(26, 0));
        return UiFactory.Label(node.transform, name + "Value", "0", new Vector2(26, 10), new Vector2(108, 44), UiFactory.BODY_SIZE,
            Color.white, bold: true, alignment: TextAnchor.MiddleLeft);
    }

    // the small word under a figure: which currency it is
    static void Caption(Transform bar, string name, string text, Vector2 at) =>
        UiFactory.Label(bar, name, text, at + new Vector2(0, -26), new Vector2(108, 28), 22, new Color(1f, 0.92f, 0.7f),
            alignment: TextAnchor.MiddleLeft);

    /// <summary>
    /// The four centres are 170 apart (-255, -85, 85, 255); with buttons 132 wide that leaves gaps
    /// of 38.
    /// </summary>
    static void FeatureButtons(Transform canvas, HeaderSatsAndButtons header)
    {
        var row = UiFactory.Node(canvas, "Features", new Vector2(0, 110), new Vector2(680, 170));
        Feature(row.transform, "ButtonWithdraw", "Withdraw", "icon_withdraw", -255, header.RedeemPanel);
        Feature(row.transform, "ButtonWheel", "Wheel", "icon_wheel", -85, header.LuckyPanel);
        Feature(row.transform, "ButtonShare", "Share", "icon_share", 85, header.SharePanel);
        Feature(row.transform, "ButtonLeaderboard", "Ranks", "icon_leaderboard", 255, header.LeaderboardPanel);
    }

    static void Feature(Transform row, string name, string label, string icon, float x, Action onClick)
    {
        var button = UiFactory.Button(row, name, "", new Vector2(x, 18), new Vector2(132, 132), "button_flat");
        // The icon covers much of the button, so it must not take presses itself.
        UiFactory.Panel(button.transform, "Icon", Vector2.Zero, new Vector2(88, 88), icon).raycastTarget = false;
        UiFactory.Label(row, name + "Label", label, new Vector2(x, -72), new Vector2(160, 40), UiFactory.SMALL_SIZE, Color.white, bold: true);
        button.onClick.AddListener(() =>
        {
            // The sound plays before the action and is skipped when there is no Sound instance;
            // the action runs either way.
            Sound.instance?.PlayButton();
            onClick();
        });
    }
}
