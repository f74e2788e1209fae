using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// The ruby balance, kept locally under <see cref="CURRENCY"/>. Every change is saved at once.
/// Amounts are whole and non-negative; a debit that would go below zero is refused.
/// </summary>
public static class CurrencyController
{
    public const string CURRENCY = "coins";
    public const int DEFAULT_CURRENCY = 10;

    public static event Action? onBalanceChanged;
    public static event Action<int>? onBallanceIncreased;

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
        onBalanceChanged?.Invoke();
        onBallanceIncreased?.Invoke(value);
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
        onBalanceChanged?.Invoke();
        return true;
    }

    /// <summary>Drops every subscriber (a new host or a test starts clean).</summary>
    public static void ResetEvents()
    {
        onBalanceChanged = null;
        onBallanceIncreased = null;
    }
}
