using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The booster shop. Tab 0 sells boosters for rubies, tab 1 is about rubies. Over a level it
/// stops the chains half a second after it opens and lets them go when it closes.
/// </summary>
public sealed class ShopDialog : Dialog
{
    public const int BOOSTER_PRICE = BoosterShop.BOOSTER_PRICE;
    public static readonly IReadOnlyList<int> BOOSTER_NUMBERS = BoosterShop.BOOSTER_NUMBERS;

    public const string NOT_ENOUGH_RUBIES = "Not enough rubies, please buy more.";
    public const string PURCHASE_DONE = "Successful";
    public const float PAUSE_DELAY = 0.5f;

    public TabBehaviour? tabs;

    public override void Awake()
    {
        base.Awake();
        tabs ??= GetComponent<TabBehaviour>();
    }

    public override void Start()
    {
        base.Start();
        Timer.Schedule(this, PAUSE_DELAY, () => { if (isShowing) GameState.pauseGame = true; });
    }

    public void OnBuyBoosterClick(int boosterID)
    {
        switch (BoosterShop.Buy(boosterID))
        {
            case BoosterPurchase.Bought:
                Toast.ShowMessage(PURCHASE_DONE, 1.5f);
                break;
            case BoosterPurchase.NotEnoughRubies:
                Toast.ShowMessage(NOT_ENOUGH_RUBIES, 1.5f);
                tabs?.SetCurrentTab(1);
                break;
        }
    }

    /// <summary>The close button.</summary>
    public void CloseDialog()
    {
        GameState.pauseGame = false;
        OnCloseClick();
    }

    /// <summary>Closed by the back key or replaced, the level behind it must not stay frozen.</summary>
    public override void OnDestroy()
    {
        GameState.pauseGame = false;
        base.OnDestroy();
    }
}
