using Microsoft.Data.Sqlite;
using VornBlast.Server.CloudScript;

namespace VornBlast.Server.Wallet;

/// <summary>How one "UpdateBalance" type may credit: the currency, the amounts the server's
/// table allows, and the claim key that bounds how often — <see cref="PerPeriod"/> slots of
/// the key's period, or a single claim ever when <see cref="OnceEver"/>. A level-end credit
/// (<see cref="PerLevelRun"/>) also ends the player's open level run and is paid only when
/// that run lasted its level's minimum. A rule with <see cref="Settle"/> pays something the
/// server already decided (a drawn spin) and checks it in the paying transaction instead of
/// counting slots.</summary>
public sealed record CreditRule(
    string Symbol, Func<int, bool> AmountAllowed, string AmountText, Func<FunctionCall, string> Key, int PerPeriod, bool OnceEver = false,
    bool PerLevelRun = false, Action<SqliteConnection, SqliteTransaction, FunctionCall, int>? Settle = null);
