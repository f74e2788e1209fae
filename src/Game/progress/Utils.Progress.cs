using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Progress;

/// <summary>Booster stocks, attempts, tips and the rate-request time.</summary>
public static partial class Utils
{
    public const int DEFAULT_BOOSTER_NUMBER = 2;

    /// <summary>Raised with the booster id after <see cref="ChangeBoosterNumber"/>, for the current host's listeners.</summary>
    public static event Action<int>? onBoosterNumberChanged { add => L.changed += value; remove => L.changed -= value; }

    sealed class Listeners { public Action<int>? changed; }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    public static int GetBoosterNumber(int boosterID) =>
        Copy.stock is { } copy && (uint)boosterID < (uint)copy.Length
            ? copy[boosterID]
            : CPrefs.GetInt("booster_" + boosterID + "_number", DEFAULT_BOOSTER_NUMBER);

    /// <summary>Stores the stock without raising the event (the shop refreshes its own labels).</summary>
    public static void SetBoosterNumber(int boosterID, int number)
    {
        if (Copy.stock is { } copy && (uint)boosterID < (uint)copy.Length) copy[boosterID] = number;
        else CPrefs.SetInt("booster_" + boosterID + "_number", number);
    }

    // While set, the stocks are read and changed here and the stored ones stay as they are (per host).
    sealed class BoosterCopy { public int[]? stock; }
    static BoosterCopy Copy => HostSlot<BoosterCopy>.Get(static () => new BoosterCopy());

    /// <summary>From now on boosters are spent from a copy of the stored stock (a bot playing for the
    /// player must not use up the player's boosters); <see cref="UseStoredBoosters"/> ends it.</summary>
    public static void UseBoosterCopy()
    {
        var copy = new int[BoosterID.COUNT];
        for (int id = 0; id < copy.Length; id++) copy[id] = CPrefs.GetInt("booster_" + id + "_number", DEFAULT_BOOSTER_NUMBER);
        Copy.stock = copy;
    }

    public static void UseStoredBoosters() => Copy.stock = null;

    /// <summary>Boosters are being spent from a copy or a run's own stock, not the stored one.</summary>
    public static bool UsingBoosterCopy => Copy.stock != null;

    /// <summary>From now on boosters are spent from <paramref name="stock"/> (a tournament run's
    /// issued stock), the stored ones untouched; <see cref="UseStoredBoosters"/> ends it.</summary>
    public static void UseBoosterStock(int[] stock) => Copy.stock = (int[])stock.Clone();

    public static void ChangeBoosterNumber(int boosterID, int value)
    {
        SetBoosterNumber(boosterID, GetBoosterNumber(boosterID) + value);
        L.changed?.Invoke(boosterID);
    }

    public static void IncreaseNumAttempts(int level) => CPrefs.SetInt("num_attempt_level_" + level, GetNumAttempts(level) + 1);
    public static int GetNumAttempts(int level) => CPrefs.GetInt("num_attempt_level_" + level, 0);

    public static void ShowTip(int level) => CPrefs.SetBool("show_tip_level_" + level, true);
    public static bool IsTipShown(int level) => CPrefs.GetBool("show_tip_level_" + level, false);

    public static void SetAskRateTime() => CPrefs.SetDouble("ask_rate_time", CUtils.GetCurrentTime());
    public static double GetAskRateTime() => CPrefs.GetDouble("ask_rate_time");

    /// <summary>Drops every subscriber of the progress events (a new host or a test starts clean).</summary>
    public static void ResetProgressEvents()
    {
        L.changed = null;
        Copy.stock = null;
    }
}
