/*
 * Handles a click on one booster button, from the stock check to the booster's effect. OnClick
 * stops once the level is completed, opens the shop when the stock is empty, and otherwise asks
 * BoosterRules before spending anything. Only then does it take one from the stock, tell the main
 * controller and start the effect through PlayUtils, the shooter or SphereController.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>One button of the booster bar: spends a booster, or opens the shop when none is left.</summary>
public sealed class FooterBooster : Component
{
    public int boosterID;
    public BoosterNumber? boosterNumber;

    public override void Start()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        var main = MainController.instance;
        if (main != null && main.status == MainController.Status.Completed) return;
        // The attached counter's ID picks the stock to read and spend; boosterID alone picks the
        // rule and the effect.
        int stockID = boosterNumber?.boosterID ?? boosterID;
        if (Utils.GetBoosterNumber(stockID) <= 0)
        {
            OpenShop();
            return;
        }
        var shooter = BallShooter.instance;
        var situation = new BoosterSituation(PlayUtils.instance?.GetTotalBalls() ?? 0, shooter is { slots.Length: > 0 } sh ? sh.slots[0].sphere?.type : null, GameState.IsBackwarding());
        // Judged before the stock changes, so a refused click costs nothing.
        if (BoosterRules.IsRefused(boosterID, situation)) return;

        Utils.ChangeBoosterNumber(stockID, -1);
        main?.OnBoosterUsed();
        switch (boosterID)
        {
            case BoosterID.RAIN_BOMB:
                PlayUtils.instance?.StartRainBomb();
                break;
            case BoosterID.BOMB: shooter?.CreateBomb(); break;
            case BoosterID.MULTI_COLOR: shooter?.CreateMultiColors(); break;
            case BoosterID.COLOR: shooter?.CreateColor(); break;
            case BoosterID.BACKWARD: SphereController.Backward(); break;
        }
    }

    static void OpenShop()
    {
        if (DialogController.instance is not { } dialogs) return;
        var shop = dialogs.GetDialog(DialogType.Shop);
        // Tab 0 is selected before the shop replaces the current dialog.
        shop.GetComponent<TabBehaviour>()?.SetCurrentTab(0);
        dialogs.ShowDialog(shop, DialogShow.REPLACE_CURRENT);
    }
}
