using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Rewards.Hunt;

/// <summary>
/// The treasure hunt: a row of closed boxes hides the configured rewards in an arrangement
/// drawn from the game's seeded source; each key opens one box, once; when the keys run out,
/// the rewards are summed by kind in a popup, and claiming pays them out: gold into the
/// player's coins and gems into the rubies (what the header shows and the shop spends), the
/// other kinds into totals the hunt keeps on this device. Nothing here reaches the server.
/// </summary>
public sealed partial class HuntController : Component
{
    public enum RewardEnum { None = 0, Gold = 1, Energy = 2, Life = 3, Gem1 = 4, Gem2 = 5, Gem3 = 6, Gem4 = 7, Money = 8 }

    /// <summary>The kinds in the order the popup lists them.</summary>
    public static readonly RewardEnum[] PopupOrder =
        [RewardEnum.Gold, RewardEnum.Energy, RewardEnum.Gem1, RewardEnum.Gem2, RewardEnum.Gem3, RewardEnum.Gem4, RewardEnum.Money, RewardEnum.Life];
    /// <summary>The kinds the hunt keeps itself, with their settings-store keys and first-start values.
    /// Gold and gems are the player's coins and rubies (<see cref="IsSpendable"/>), kept where the shop
    /// and the header read them.</summary>
    public static readonly (RewardEnum kind, string key, int initial)[] Totals =
    [
        (RewardEnum.Energy, "totalEnergy", 0), (RewardEnum.Life, "totalLife", 0), (RewardEnum.Money, "totalMoney", 0),
    ];

    /// <summary>Gold pays into the coins ("TotalCoins"), every gem into the rubies.</summary>
    public static bool IsSpendable(RewardEnum kind) => kind is RewardEnum.Gold or RewardEnum.Gem1 or RewardEnum.Gem2 or RewardEnum.Gem3 or RewardEnum.Gem4;

    /// <summary>Every kind the totals show, spendable ones first.</summary>
    static readonly RewardEnum[] Shown = [RewardEnum.Gold, RewardEnum.Gem1, RewardEnum.Energy, RewardEnum.Life, RewardEnum.Money];
    public const int MAX_KEYS_AND_OPENED = 9;

    public static HuntController? _ins { get => HostSlot<HuntController>.Value; private set => HostSlot<HuntController>.Value = value; }
    public static HuntController? ins => _ins;

    public List<MultiDimensionalRewards> LootboxRewards { get; set; } = [];
    public List<Transform> lootboxContainers { get; set; } = [];
    public Template lootboxTemplate { get; set; } = null!;
    public int keyCount { get; set; } = 3;
    public GameObject popupPanel { get; set; } = null!;
    public Transform popupParent { get; set; } = null!;
    public Template popupRewardItem { get; set; } = null!;
    public Animator keyObject { get; set; } = null!;
    public GameObject noMoreKeyLabel { get; set; } = null!;
    public GameObject noMoreKeyText { get; set; } = null!;
    public Text keyCountText { get; set; } = null!;
    public Dictionary<RewardEnum, Text> totalTexts { get; set; } = [];
    public Confetti? confettiEffect { get; set; }

    public List<int> selectedRewardIds { get; } = [];
    public List<int> LootboxIndex { get; } = [];
    public int openedLootboxCount { get; private set; }
    public int rewardMultiplier { get; private set; } = 1;
    public readonly Dictionary<RewardEnum, int> total = [], previous = [], collected = [], index = [];
    readonly List<Lootbox> boxes = [];
    readonly List<GameObject> rows = [];
    bool resultsPending;

    public IReadOnlyList<Lootbox> lootboxes => boxes;

    public override void Awake()
    {
        if (_ins is not { IsAlive: true } || _ins.Host != Host) _ins = this;
        ShowKeys();
        GetPlayerProgress();
    }

    // The count-up runs each time the panel opens (a hidden panel runs no routines).
    public override void OnEnable() => StartRoutine(UpdateRewardsAmount());

    public override void Start() => SpawnLootboxes();

    public override void OnDestroy()
    {
        if (_ins == this) _ins = null;
    }

    public void SpawnLootboxes()
    {
        foreach (var slot in lootboxContainers)
        {
            var go = Instantiate(lootboxTemplate, null, slot);
            go.transform.localPosition = default;
            boxes.Add(go.GetComponent<Lootbox>()!);
        }
        SetLootboxIndexes();
        SetRewardPositions();
    }

    void SetLootboxIndexes()
    {
        LootboxIndex.Clear();
        for (int i = 0; i < boxes.Count; i++) LootboxIndex.Add(i);
        // Fisher–Yates from the game's seeded source, so a run repeats from its seed.
        for (int i = 0; i < LootboxIndex.Count - 1; i++)
        {
            int r = i + Rng.Range(0, LootboxIndex.Count - i);
            (LootboxIndex[i], LootboxIndex[r]) = (LootboxIndex[r], LootboxIndex[i]);
        }
    }

    void SetRewardPositions()
    {
        for (int i = 0; i < LootboxRewards.Count && i < LootboxIndex.Count; i++) LootboxRewards[i].lootboxId = LootboxIndex[i];
    }

    /// <summary>A tap on the box of slot <paramref name="slot"/>: one key opens it, once.</summary>
    public void LootboxSelected(int slot)
    {
        if (keyCount <= 0 || slot < 0 || slot >= boxes.Count || boxes[slot].isOpen || resultsPending) return;
        keyObject.SetBool("KeyUsed", true);
        openedLootboxCount++;
        int id = LootboxRewards.FindIndex(r => r.lootboxId == slot);
        if (id < 0) return;
        var reward = LootboxRewards[id];
        Log.Info("Selected lootbox contains " + reward.rewardAmount + " " + reward.rewardType);
        boxes[slot].Open(reward);
        selectedRewardIds.Add(id);
        keyCount--;
        ShowKeys();
        if (keyCount > 0) Log.Info("Player can continue to open lootboxes");
        else
        {
            resultsPending = true;
            StartRoutine(RewardResults());
            noMoreKeyLabel.SetActive(true);
            noMoreKeyText.SetActive(true);
        }
        Timer.Schedule(this, 1f, () => keyObject.SetBool("KeyUsed", false));
    }

    IEnumerator RewardResults()
    {
        yield return Wait.Seconds(2f);
        foreach (int id in selectedRewardIds)
        {
            var r = LootboxRewards[id];
            if (r.rewardType == RewardEnum.None)
            {
                Log.Warn("Reward can not be given unless Reward Categorgy selected for this slot... Here reward index: " + id);
                continue;
            }
            collected[r.rewardType] = collected.GetValueOrDefault(r.rewardType) + r.rewardAmount;
            index[r.rewardType] = id;
        }
        foreach (var kind in PopupOrder)
            if (collected.GetValueOrDefault(kind) >= 1) CreateRewardItem(index[kind], collected[kind]);
        popupPanel.SetActive(true);
        openedLootboxCount = 0;
    }

    void CreateRewardItem(int rewardId, int count)
    {
        var go = Instantiate(popupRewardItem, null, popupParent);
        var row = go.GetComponent<PopupRewardItem>()!;
        row.rewardIcon.sprite = LootboxRewards[rewardId].icon;
        row.rewardAmount.text = count.ToString(CultureInfo.InvariantCulture);
        rows.Add(go);
    }

    public void ClaimRewards()
    {
        if (!popupPanel.activeSelf) return;
        foreach (var (kind, _, _) in Totals)
            total[kind] = (int)Math.Min(int.MaxValue, (long)total.GetValueOrDefault(kind) + (long)collected.GetValueOrDefault(kind) * rewardMultiplier);
        // coins and rubies are credited as amounts, not written back as totals: another screen may
        // have spent or earned some since the hunt read them
        long gold = (long)collected.GetValueOrDefault(RewardEnum.Gold) * rewardMultiplier;
        if (gold > 0) HuntTotals.CreditCoins(gold);
        long gems = 0;
        foreach (var kind in new[] { RewardEnum.Gem1, RewardEnum.Gem2, RewardEnum.Gem3, RewardEnum.Gem4 })
            gems += (long)collected.GetValueOrDefault(kind) * rewardMultiplier;
        if (gems > 0) CurrencyController.CreditBalance((int)Math.Min(int.MaxValue, gems));
        ReadSpendable();
        rewardMultiplier = 1;
        confettiEffect?.Play();
        StartRoutine(UpdateRewardsAmount());
        ResetGame();
    }
}
