/*
 * Covers buying booster packs with rubies. Each test sets a balance, calls BoosterShop.Buy and
 * then checks the result, the balance left and, where a pack was bought, the booster count.
 * Balance and counts live in static state tied to the current host, so they are reset before and
 * after each test.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Tests.LevelFlow;

public sealed class ShopPurchaseTests : IDisposable
{
    // the balance and the boosters are a game's: this host stands for it
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already current when the
    /// reset runs.
    /// </summary>
    public ShopPurchaseTests() => LevelFlowStatics.Reset();
    public void Dispose() => LevelFlowStatics.Reset();

    [Fact]
    public void Exactly_ten_rubies_buy_one_pack_and_the_second_attempt_is_refused()
    {
        // The balance equals the price of one pack, which shows that having exactly enough is
        // accepted.
        CurrencyController.SetBalance(10);
        var changed = new List<int>();
        Utils.onBoosterNumberChanged += changed.Add;

        Assert.Equal(BoosterPurchase.Bought, BoosterShop.Buy(BoosterID.BOMB));
        Assert.Equal(0, CurrencyController.GetBalance());
        Assert.Equal(Utils.DEFAULT_BOOSTER_NUMBER + 3, Utils.GetBoosterNumber(BoosterID.BOMB));

        Assert.Equal(BoosterPurchase.NotEnoughRubies, BoosterShop.Buy(BoosterID.BOMB));
        Assert.Equal(0, CurrencyController.GetBalance());
        Assert.Equal(Utils.DEFAULT_BOOSTER_NUMBER + 3, Utils.GetBoosterNumber(BoosterID.BOMB));
        // A single entry shows that the purchase announced its booster once and the refused
        // attempt announced nothing.
        Assert.Equal([BoosterID.BOMB], changed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    public void Each_pack_grants_its_own_number(int id, int granted)
    {
        // 25 rubies leave 15 in each row, so the packs differ in how many boosters they grant but
        // not in price.
        CurrencyController.SetBalance(25);
        Assert.Equal(BoosterPurchase.Bought, BoosterShop.Buy(id));
        Assert.Equal(15, CurrencyController.GetBalance());
        Assert.Equal(Utils.DEFAULT_BOOSTER_NUMBER + granted, Utils.GetBoosterNumber(id));
    }

    [Fact]
    public void An_unknown_booster_costs_nothing()
    {
        // The balance would cover a pack, so only the unknown id can cause the refusal.
        CurrencyController.SetBalance(50);
        Assert.Equal(BoosterPurchase.UnknownBooster, BoosterShop.Buy(7));
        Assert.Equal(50, CurrencyController.GetBalance());
    }
}
