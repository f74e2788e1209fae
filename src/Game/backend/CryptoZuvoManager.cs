using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>A check of an amount of one currency; no check is defined yet.</summary>
public abstract class Validator
{
    public abstract bool Validate(string symbol, float amount);
}

/// <summary>Holds the wallet's validator; it has no behaviour of its own.</summary>
public sealed class CryptoZuvoManager : Component
{
    public Validator? validator { get; set; }
}
