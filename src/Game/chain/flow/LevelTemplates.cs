using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Items;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// Templates of the level flow, and the sprite names the desktop draws for them:
/// <list type="table">
/// <item><term>item_bomb, item_color, item_multicolor, item_pause, item_backward, item_bombrain, item_coin</term><description>the seven items</description></item>
/// <item><term>coin</term><description>a coin of the coin item's trail</description></item>
/// <item><term>bonus_spark</term><description>a particle of a bonus trail</description></item>
/// <item><term>compliment_threehit … compliment_awesome</term><description>the seven compliment words (see <see cref="Compliment.SPRITES"/>)</description></item>
/// <item><term>booster_0 … booster_4</term><description>booster bar icons: bomb rain, bomb, multi-colour, colour changer, backward</description></item>
/// <item><term>star, star_empty</term><description>a lit and an unlit star (star bar, complete dialog)</description></item>
/// <item><term>bar_back, bar_fill</term><description>the star bar's groove and its fill</description></item>
/// <item><term>icon_pause, ruby, tab, tab_selected</term><description>pause button, ruby icon, shop tabs</description></item>
/// </list>
/// </summary>
public static class LevelTemplates
{
    public static readonly Template itemBomb = Item.Make<ItemBomb>("item_bomb");
    public static readonly Template itemColor = Item.Make<ItemColor>("item_color");
    public static readonly Template itemMultiColor = Item.Make<ItemMultiColor>("item_multicolor");
    public static readonly Template itemPause = Item.Make<ItemPause>("item_pause");
    public static readonly Template itemBackward = Item.Make<ItemBackward>("item_backward");
    public static readonly Template itemRainBomb = Item.Make<ItemRainBomb>("item_bombrain");
    public static readonly Template itemCoin = Item.Make<ItemCoin>("item_coin");

    /// <summary>
    /// The drop list: five common items, the bomb rain (the strongest effect) rare, and the coin
    /// item, whose coins fly to the level bar's counter and are the player's to spend.
    /// </summary>
    public static readonly Template[] dropItems = [itemBomb, itemColor, itemMultiColor, itemPause, itemBackward, itemRainBomb, itemCoin];

    public static readonly Template[] allItems = dropItems;

    /// <summary>A floating bonus text: the number over a dark copy of itself.</summary>
    public static readonly Template bonusText = new("bonus_text", go =>
    {
        var rt = go.AddComponent<RectTransform>(r => r.sizeDelta = new(220, 60));
        var shadow = new GameObject("shadow", go.host);
        shadow.transform.SetParent(go.transform, false);
        var shadowText = shadow.AddComponent<Text>(t => { t.fontSize = 40; t.bold = true; t.color = new Color(0, 0, 0, 0.8f); t.raycastTarget = false; });
        shadow.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(2, -2);
        var main = new GameObject("text", go.host);
        main.transform.SetParent(go.transform, false);
        var mainText = main.AddComponent<Text>(t => { t.fontSize = 40; t.bold = true; t.color = new Color(1f, 0.9f, 0.2f); t.raycastTarget = false; });
        go.AddComponent<BonusText>(b => b.textMeshes = [mainText, shadowText]);
    });
}
