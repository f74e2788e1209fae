namespace VornBlast.Game;

/// <summary>What became of a reward asked for with "UpdateBalance": credited (`message` the new balance), refused (`message` the server's reason) or not answered.</summary>
public sealed record BalanceOutcome(BalanceOutcome.Kind kind, string message)
{
    public enum Kind { Credited, Refused, Failed }

    public bool credited => kind == Kind.Credited;
}
