namespace VornBlast.Server.Wheel;

/// <summary>One piece of the fortune wheel as the server pays it: the reward kind (the
/// wheel's own names, "Gold", "Money", "Gem1" …), the amount, and its weight in the draw.</summary>
public sealed record WheelPiece(string Kind, int Amount, int Weight)
{
    /// <summary>Sats are the only kind the server credits; the others are local to the game.</summary>
    public bool PaysSats => Kind == WheelTable.Money;
}
