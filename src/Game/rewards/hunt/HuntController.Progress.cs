using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Rewards.Hunt;

// Keys, the totals kept in the settings store, and starting a new hunt.
public sealed partial class HuntController
{
    public void AddKey()
    {
        if (keyCount + openedLootboxCount > MAX_KEYS_AND_OPENED - 1) return;
        keyCount++;
        ShowKeys();
        noMoreKeyText.SetActive(false);
        if (keyCount + openedLootboxCount == MAX_KEYS_AND_OPENED) noMoreKeyLabel.SetActive(false);
    }

    public void CallRewardedAd() =>
        Log.Debug("Here you should call your show rewarded ad function and when rewarded ad completed call DoubleReward() function as result.");

    void ShowKeys() => keyCountText.text = keyCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the totals; missing keys are written with their first-start values. Gold and
    /// gems an older hunt kept apart are moved into the coins and rubies once.</summary>
    public void GetPlayerProgress()
    {
        var store = CPrefs.Store;
        bool created = HuntTotals.MoveLegacyTotals(store);
        foreach (var (kind, key, initial) in Totals)
        {
            if (!store.HasKey(key))
            {
                store.SetInt(key, initial);
                created = true;
            }
            total[kind] = store.GetInt(key, initial);
        }
        ReadSpendable();
        foreach (var kind in Shown) previous[kind] = 0;
        if (created) store.Save();
    }

    void ReadSpendable()
    {
        total[RewardEnum.Gold] = CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0);
        total[RewardEnum.Gem1] = CurrencyController.GetBalance();
    }

    public static void SavePlayerProgress(string key, int value)
    {
        CPrefs.Store.SetInt(key, value);
        CPrefs.Store.Save();
    }

    /// <summary>Counts each total up from the value shown before, over half a second, then saves them.</summary>
    IEnumerator UpdateRewardsAmount()
    {
        float elapsed = 0;
        while (elapsed < 0.5f)
        {
            foreach (var kind in Shown) Show(kind, (int)MathF.Floor(Lerp(previous.GetValueOrDefault(kind), total.GetValueOrDefault(kind), elapsed * 2)));
            elapsed += Time.deltaTime;
            yield return null;
        }
        foreach (var kind in Shown)
        {
            previous[kind] = total.GetValueOrDefault(kind);
            Show(kind, previous[kind]);
        }
        foreach (var (kind, key, _) in Totals) SavePlayerProgress(key, total[kind]);
    }

    static float Lerp(int a, int b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    void Show(RewardEnum kind, int value)
    {
        if (totalTexts.TryGetValue(kind, out var text)) text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetGame()
    {
        popupPanel.SetActive(false);
        selectedRewardIds.Clear();
        collected.Clear();
        foreach (var row in rows) Destroy(row);
        rows.Clear();
        foreach (var box in boxes) Destroy(box.gameObject);
        boxes.Clear();
        resultsPending = false;
        noMoreKeyLabel.SetActive(false);
        noMoreKeyText.SetActive(false);
        SpawnLootboxes();
    }
}

/// <summary>The hunt's share of the player's coins and rubies.</summary>
public static class HuntTotals
{
    /// <summary>What an older hunt showed as its own gold on a first start; only finds above it were earned.</summary>
    public const int LEGACY_GOLD_START = 100;

    public static void CreditCoins(long amount)
    {
        var store = CPrefs.Store;
        store.SetInt(PrefKeys.TOTAL_COINS, (int)Math.Min(int.MaxValue, store.GetInt(PrefKeys.TOTAL_COINS, 0) + amount));
        store.Save();
    }

    /// <summary>Moves "totalGold" (less its first-start gift) into the coins and "totalGem1" … "totalGem4"
    /// into the rubies, deleting the old keys; true when something was moved.</summary>
    public static bool MoveLegacyTotals(ISettingsStore store)
    {
        bool moved = false;
        if (store.HasKey("totalGold"))
        {
            int gold = store.GetInt("totalGold", LEGACY_GOLD_START) - LEGACY_GOLD_START;
            if (gold > 0) CreditCoins(gold);
            store.DeleteKey("totalGold");
            moved = true;
        }
        long gems = 0;
        foreach (var key in new[] { "totalGem1", "totalGem2", "totalGem3", "totalGem4" })
        {
            if (!store.HasKey(key)) continue;
            gems += Math.Max(0, store.GetInt(key, 0));
            store.DeleteKey(key);
            moved = true;
        }
        if (gems > 0) CurrencyController.CreditBalance((int)Math.Min(int.MaxValue, gems));
        return moved;
    }
}
