using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Game;

namespace TreasureHunt;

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

    /// <summary>Reads the totals; missing keys are written with their first-start values.</summary>
    public void GetPlayerProgress()
    {
        var store = CPrefs.Store;
        bool created = false;
        foreach (var (kind, key, initial) in Totals)
        {
            if (!store.HasKey(key))
            {
                store.SetInt(key, initial);
                created = true;
            }
            total[kind] = store.GetInt(key, initial);
            previous[kind] = 0;
        }
        if (created) store.Save();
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
            foreach (var (kind, _, _) in Totals) Show(kind, (int)MathF.Floor(Lerp(previous[kind], total[kind], elapsed * 2)));
            elapsed += Time.deltaTime;
            yield return null;
        }
        foreach (var (kind, key, _) in Totals)
        {
            previous[kind] = total[kind];
            Show(kind, total[kind]);
            SavePlayerProgress(key, total[kind]);
        }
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
