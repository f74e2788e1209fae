using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The level bar's coin counter: the coins this level's coin items paid. A collected amount
/// is paid into the player's coins ("TotalCoins") at once; the counter shows it as the trail's
/// coins land, a share with each, and pulses.
/// </summary>
public sealed class LevelCoins : Component
{
    public Text? text;
    public int collected { get; private set; }
    public int shown { get; private set; }

    /// <summary>A trail carries this many coins to the counter.</summary>
    public static int TrailCoins => MainController.instance?.GetComponent<SpawnAndMoveObjects>()?.count ?? 1;

    /// <summary>Pays <paramref name="amount"/> into the player's coins and counts it for this level.</summary>
    public static void Collect(int amount)
    {
        if (amount <= 0) return;
        var store = CPrefs.Store;
        store.SetInt(PrefKeys.TOTAL_COINS, (int)Math.Min(int.MaxValue, (long)store.GetInt(PrefKeys.TOTAL_COINS, 0) + amount));
        store.Save();
        if (LevelHud.instance?.coins is { } counter) counter.collected += amount;
    }

    /// <summary>A coin of a trail landed on the counter.</summary>
    public void Arrived()
    {
        int share = Math.Max(1, (int)MathF.Ceiling(ItemCoin.COINS / (float)Math.Max(1, TrailCoins)));
        shown = Math.Min(collected, shown + share);
        Show();
        pulse = 0.25f;
    }

    float pulse;

    public override void Update()
    {
        // a trail cut short (the level ended) still shows its coins
        if (shown < collected && pulse <= 0 && MainController.instance is { status: MainController.Status.Completed })
        {
            shown = collected;
            Show();
        }
        if (pulse <= 0) return;
        pulse -= Time.unscaledDeltaTime;
        float k = 1 + 0.3f * MathF.Max(pulse, 0) / 0.25f;
        transform.localScale = new System.Numerics.Vector3(k, k, 1);
    }

    void Show()
    {
        if (text != null) text.text = shown.ToString(CultureInfo.InvariantCulture);
    }
}
