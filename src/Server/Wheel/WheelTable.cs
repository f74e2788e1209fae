using System.Security.Cryptography;

namespace VornBlast.Server.Wheel;

/// <summary>
/// The eight pieces in wheel order (index = piece number) and the weighted draw over them.
/// The draw uses a seeded generator when one is configured (tests, replays), otherwise the
/// system's cryptographic source, so a player cannot predict the next spin.
/// </summary>
public sealed class WheelTable
{
    public const string Money = "Money";
    public const int PieceCount = 8;

    public static readonly IReadOnlyList<WheelPiece> Default =
    [
        new("Gold", 100, 20),
        new(Money, 5, 14),
        new("Gem1", 2, 8),
        new(Money, 1, 20),
        new("Gold", 250, 8),
        new(Money, 10, 6),
        new("Gold", 50, 20),
        new(Money, 20, 4),
    ];

    private readonly Random? _seeded;
    private readonly object _gate = new();

    public WheelTable(IReadOnlyList<WheelPiece> pieces, int? seed)
    {
        if (pieces.Count != PieceCount) throw new ArgumentException($"The wheel has {PieceCount} pieces, not {pieces.Count}.", nameof(pieces));
        if (pieces.Any(p => p.Amount < 1 || p.Weight < 0) || pieces.Sum(p => p.Weight) <= 0)
            throw new ArgumentException("Wheel amounts must be at least 1 and weights non-negative, not all zero.", nameof(pieces));
        Pieces = pieces;
        _seeded = seed is int s ? new Random(s) : null;
    }

    public IReadOnlyList<WheelPiece> Pieces { get; }

    /// <summary>A piece number, each with probability weight ÷ total weight.</summary>
    public int Draw()
    {
        int total = Pieces.Sum(p => p.Weight);
        int x;
        if (_seeded is null) x = RandomNumberGenerator.GetInt32(total);
        else lock (_gate) x = _seeded.Next(total);
        for (int i = 0; i < Pieces.Count; i++)
        {
            if (x < Pieces[i].Weight) return i;
            x -= Pieces[i].Weight;
        }
        return Pieces.Count - 1;
    }
}
