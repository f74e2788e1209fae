using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Hunt;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;
using Hunt = VornBlast.Game.Rewards.Hunt.HuntController;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>The loot boxes: each opens once for one key, the arrangement follows the game's seed, the popup sums by kind.</summary>
public sealed class TreasureHuntTests : IDisposable
{
    readonly MemorySettingsStore store = new();

    // each test's hosts are its own and start fresh; the store is put on each host as it is made
    public void Dispose() => CommonStatics.Reset();

    (HeadlessHost host, Hunt hunt) Open(ulong seed, Action? before = null)
    {
        var host = new HeadlessHost(seed: seed).MadeCurrent();
        CPrefs.Use(store);
        before?.Invoke();
        ShellServices.Spawn(host);
        var hunt = LootPanel.Open(UiFactory.Canvas("C", 0, host).transform);
        host.Tick();
        return (host, hunt);
    }

    /// <summary>
    /// Turns an index in the reward table into the box number used in the button name "Lootbox" +
    /// number.
    /// </summary>
    static int SlotOf(Hunt hunt, int reward) => hunt.LootboxRewards[reward].lootboxId;

    [Fact]
    public void The_first_start_writes_nothing_of_the_hunts_own_kinds_and_shows_the_players_coins_and_rubies()
    {
        store.SetInt(PrefKeys.TOTAL_COINS, 240);
        var (host, hunt) = Open(1, () => CurrencyController.SetBalance(7));
        host.RunFor(0.6f);
        foreach (var key in new[] { "totalEnergy", "totalLife", "totalMoney" }) Assert.Equal(0, CPrefs.Store.GetInt(key, -1));
        Assert.False(store.HasKey("totalGold"));
        Assert.Equal("240", hunt.totalTexts[Hunt.RewardEnum.Gold].text);
        Assert.Equal("7", hunt.totalTexts[Hunt.RewardEnum.Gem1].text);
    }

    [Theory]
    // an older hunt kept its own gold from a first-start 100 and its own gems
    [InlineData(135, 2, 1, 35, 3)]
    // the 100 it showed at first was never earned: nothing to move
    [InlineData(100, 0, 0, 0, 0)]
    public void Gold_and_gems_an_older_hunt_kept_apart_move_into_the_coins_and_rubies_once(int gold, int gem1, int gem3, int coinsGained, int rubiesGained)
    {
        store.SetInt(PrefKeys.TOTAL_COINS, 50);
        store.SetInt("totalGold", gold);
        store.SetInt("totalGem1", gem1);
        store.SetInt("totalGem3", gem3);
        Open(1, () => CurrencyController.SetBalance(4));
        Open(2); // a second opening moves nothing again
        Assert.Equal(50 + coinsGained, store.GetInt(PrefKeys.TOTAL_COINS, 0));
        Assert.Equal(4 + rubiesGained, CurrencyController.GetBalance());
        foreach (var key in new[] { "totalGold", "totalGem1", "totalGem3" }) Assert.False(store.HasKey(key), key);
    }

    [Fact]
    public void Tapping_an_open_box_again_spends_no_key_and_pays_nothing_more()
    {
        var (host, hunt) = Open(2);
        int slot = SlotOf(hunt, 0);
        host.ClickButton("Lootbox" + slot);
        host.ClickButton("Lootbox" + slot);

        // A hunt starts with three keys, so one paid opening leaves two.
        Assert.Equal(2, hunt.keyCount);
        Assert.Single(hunt.selectedRewardIds);
    }

    [Fact]
    public void Three_keys_on_10_gold_5_gold_and_2_gems_show_a_gold_row_of_15_and_a_gem_row_of_2_and_the_claim_adds_them()
    {
        var (host, hunt) = Open(3);
        // rewards 0 (10 gold), 1 (5 gold) and 7 (1 gem) are the shipped table's; use 2 (2 gems) instead of 7
        foreach (int reward in new[] { 0, 1, 2 }) host.ClickButton("Lootbox" + SlotOf(hunt, reward));
        Assert.Equal(0, hunt.keyCount);
        host.RunFor(1.9f);
        Assert.False(hunt.popupPanel.activeSelf);
        host.RunFor(0.2f);
        Assert.True(hunt.popupPanel.activeSelf);

        var rows = hunt.popupParent.gameObject.GetComponentsInChildren<PopupRewardItem>();
        Assert.Equal([("coin", "15"), ("ruby", "2")], rows.Select(r => (r.rewardIcon.sprite, r.rewardAmount.text)).ToArray());

        // coins spent elsewhere while the popup was up are not written back
        store.SetInt(PrefKeys.TOTAL_COINS, 40);
        host.ClickButton("ButtonClaimTreasure");
        host.RunFor(0.6f);
        Assert.Equal(55, CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0));
        Assert.Equal(CurrencyController.DEFAULT_CURRENCY + 2, CurrencyController.GetBalance());
        Assert.Equal("55", hunt.totalTexts[Hunt.RewardEnum.Gold].text);
        Assert.False(hunt.popupPanel.activeSelf);
    }

    [Fact]
    public void The_arrangement_follows_the_games_seed()
    {
        int[] Arrangement(ulong seed)
        {
            var (_, hunt) = Open(seed);
            return hunt.LootboxRewards.Select(r => r.lootboxId).ToArray();
        }

        Assert.Equal(Arrangement(21), Arrangement(21));
        Assert.NotEqual(Arrangement(21), Arrangement(22));
    }

    [Fact]
    public void Keys_can_be_added_only_while_keys_and_opened_boxes_are_at_most_nine()
    {
        var (_, hunt) = Open(4);
        for (int i = 0; i < 10; i++) hunt.AddKey();
        // From three keys with no box opened, six calls reach nine and the other four change
        // nothing.
        Assert.Equal(9, hunt.keyCount);
    }
}
