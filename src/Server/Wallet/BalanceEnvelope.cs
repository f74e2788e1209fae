namespace VornBlast.Server.Wallet;

/// <summary>"GetBalance" answers its balance as a JSON number.</summary>
public sealed record BalanceEnvelope(string type, bool success, long data);
