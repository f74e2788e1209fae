namespace VornBlast.Game.Chain.Flow;

/// <summary>What became of a reward asked for with "UpdateBalance": credited (`message` the new balance), refused (`message` the server's reason),
/// not answered, or pending (the answer was lost and the request is being sent again; a final outcome follows).</summary>
public sealed record BalanceOutcome(BalanceOutcome.Kind kind, string message)
{
    public enum Kind { Credited, Refused, Failed, Pending }

    public bool credited => kind == Kind.Credited;
}
