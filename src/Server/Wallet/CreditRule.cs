namespace VornBlast.Server.Wallet;

/// <summary>How one "UpdateBalance" type may credit: the currency, the amounts the server's
/// table allows, and the claim key that bounds how often — <see cref="PerPeriod"/> slots of
/// the key's period, or a single claim ever when <see cref="OnceEver"/>.</summary>
public sealed record CreditRule(
    string Symbol, Func<int, bool> AmountAllowed, string AmountText, Func<DateTimeOffset, string> Key, int PerPeriod, bool OnceEver = false);
