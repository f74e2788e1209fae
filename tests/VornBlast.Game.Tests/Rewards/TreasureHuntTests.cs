using VornBlast.Engine;
using VornBlast.Game.Tests.Shell;
using Hunt = TreasureHunt.HuntController;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>The loot boxes: each opens once for one key, the arrangement follows the game's seed, the popup sums by kind.</summary>
public sealed class TreasureHuntTests : IDisposable
{
    readonly MemorySettingsStore store = new();

    // each test's hosts are its own and start fresh; the store is put on each host as it is made
    public void Dispose() => CommonStatics.Reset();

    (HeadlessHost host, Hunt hunt) Open(ulong seed)
    {
        var host = new HeadlessHost(seed: seed).MadeCurrent();
        CPrefs.Use(store);
        ShellServices.Spawn(host);
        var hunt = TreasureHunt.LootPanel.Open(UiFactory.Canvas("C", 0, host).transform);
        host.Tick();
        return (host, hunt);
    }

    static int SlotOf(Hunt hunt, int reward) => hunt.LootboxRewards[reward].lootboxId;

    [Fact]
    public void The_first_start_writes_100_gold_and_nothing_of_the_other_kinds()
    {
        Open(1);
        Assert.Equal(100, CPrefs.Store.GetInt("totalGold", -1));
        foreach (var key in new[] { "totalEnergy", "totalGem1", "totalGem2", "totalGem3", "totalGem4", "totalLife", "totalMoney" })
            Assert.Equal(0, CPrefs.Store.GetInt(key, -1));
    }

    [Fact]
    public void Tapping_an_open_box_again_spends_no_key_and_pays_nothing_more()
    {
        var (host, hunt) = Open(2);
        int slot = SlotOf(hunt, 0);
        host.ClickButton("Lootbox" + slot);
        host.ClickButton("Lootbox" + slot);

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

        var rows = hunt.popupParent.gameObject.GetComponentsInChildren<TreasureHunt.PopupRewardItem>();
        Assert.Equal([("coin", "15"), ("ruby", "2")], rows.Select(r => (r.rewardIcon.sprite, r.rewardAmount.text)).ToArray());

        host.ClickButton("ButtonClaimTreasure");
        host.RunFor(0.6f);
        Assert.Equal(115, CPrefs.Store.GetInt("totalGold", 0));
        Assert.Equal(2, CPrefs.Store.GetInt("totalGem1", 0));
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
        Assert.Equal(9, hunt.keyCount);
    }
}
