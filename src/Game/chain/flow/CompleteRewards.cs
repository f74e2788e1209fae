using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// What the complete dialog shows beside its stars and score: on a win the coins it paid and the
/// rubies of stars earned for the first time, and a next button when another level follows.
/// Starts after the dialog's own start step, which credits the coins.
/// </summary>
public sealed class CompleteRewards : Component
{
    public Text? rewardsText;
    public Button? next;
    public Button? replay;
    public Button? menu;

    public override void Start()
    {
        var dialog = GetComponent<CompleteDialog>();
        bool win = dialog is { isWin: true };
        var main = MainController.instance;
        if (rewardsText != null)
        {
            rewardsText.gameObject.SetActive(win);
            rewardsText.text = win ? Rewards(CompleteDialog.WIN_COINS, main?.rubiesEarned ?? 0) : "";
        }
        bool hasNext = win && main != null && ButtonNext.HasNext(main.level, main.levelsDirectory);
        next?.gameObject.SetActive(hasNext);
        // two buttons sit apart, three share the row
        float y = menu?.GetComponent<RectTransform>()?.anchoredPosition.Y ?? 0;
        float width = hasNext ? 180 : 260;
        Place(replay, hasNext ? -200 : -150, y, width);
        Place(menu, hasNext ? 0 : 150, y, width);
        Place(next, 200, y, width);
        // one green button: the way on
        if (hasNext && menu?.GetComponent<Image>() is { } look) look.sprite = UiSprites.BUTTON;
    }

    public static string Rewards(int coins, int rubies)
    {
        string text = "+" + coins.ToString("N0", CultureInfo.InvariantCulture) + " coins";
        if (rubies > 0) text += "   +" + rubies.ToString(CultureInfo.InvariantCulture) + (rubies == 1 ? " ruby" : " rubies");
        return text;
    }

    static void Place(Button? b, float x, float y, float width)
    {
        if (b?.GetComponent<RectTransform>() is not { } rt) return;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
    }
}
