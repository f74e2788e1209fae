using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.UI.Shop;

public enum BoosterPurchase { Bought, NotEnoughRubies, UnknownBooster }

/// <summary>The shop's sale of boosters for rubies, apart from its window.</summary>
public static class BoosterShop
{
    public const int BOOSTER_PRICE = 10;

    /// <summary>Boosters granted per purchase, by booster identifier.</summary>
    public static readonly IReadOnlyList<int> BOOSTER_NUMBERS = [1, 3, 4, 5, 5];

    /// <summary>
    /// Sells one pack of <paramref name="boosterID"/>. The rubies are taken before the boosters
    /// are granted, so a refused debit can never hand out boosters for free.
    /// </summary>
    public static BoosterPurchase Buy(int boosterID)
    {
        if (boosterID < 0 || boosterID >= BOOSTER_NUMBERS.Count)
        {
            Log.Warn("Shop: no booster " + boosterID + " to sell");
            return BoosterPurchase.UnknownBooster;
        }
        if (CurrencyController.GetBalance() < BOOSTER_PRICE) return BoosterPurchase.NotEnoughRubies;
        if (!CurrencyController.DebitBalance(BOOSTER_PRICE)) return BoosterPurchase.NotEnoughRubies;
        Utils.ChangeBoosterNumber(boosterID, BOOSTER_NUMBERS[boosterID]);
        return BoosterPurchase.Bought;
    }
}
