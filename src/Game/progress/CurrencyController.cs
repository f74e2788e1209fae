using VornBlast.Engine;

namespace VornBlast.Game.Progress;

/// <summary>
/// The ruby balance, kept locally under <see cref="CURRENCY"/>. Every change is saved at once.
/// Amounts are whole and non-negative; a debit that would go below zero is refused.
/// </summary>
public static class CurrencyController
{
    public const string CURRENCY = "coins";
    public const int DEFAULT_CURRENCY = 10;

    sealed class Listeners
    {
        public Action? changed;
        public Action<int>? increased;
    }
    static Listeners L => HostSlot<Listeners>.Get(static () => new Listeners());

    /// <summary>Listeners of the current host (the labels of its screens).</summary>
    public static event Action? onBalanceChanged { add => L.changed += value; remove => L.changed -= value; }
    public static event Action<int>? onBalanceIncreased { add => L.increased += value; remove => L.increased -= value; }

    public static int GetBalance() => CPrefs.GetInt(CURRENCY, DEFAULT_CURRENCY);

    public static void SetBalance(int value)
    {
        CPrefs.SetInt(CURRENCY, value);
        CPrefs.Save();
    }

    public static void CreditBalance(int value)
    {
        if (value < 0)
        {
            Log.Warn("CreditBalance: refused a negative amount " + value);
            return;
        }
        // Saturate rather than wrap into a negative balance.
        SetBalance((int)Math.Min(int.MaxValue, (long)GetBalance() + value));
        L.changed?.Invoke();
        L.increased?.Invoke(value);
    }

    public static bool DebitBalance(int value)
    {
        if (value < 0)
        {
            Log.Warn("DebitBalance: refused a negative amount " + value);
            return false;
        }
        int balance = GetBalance();
        if (balance - value < 0) return false;
        SetBalance(balance - value);
        L.changed?.Invoke();
        return true;
    }

    /// <summary>Drops every subscriber (a new host or a test starts clean).</summary>
    public static void ResetEvents()
    {
        L.changed = null;
        L.increased = null;
    }
}
