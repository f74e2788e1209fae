namespace VornBlast.Game.Chain.Flow;

/// <summary>What one explosion earns: a compliment to show, a bonus to fly to the score, or neither.</summary>
public readonly record struct ComboAward(Compliment.Type? compliment, int bonus);

/// <summary>
/// The combo table. n is the explosion's place in the current combo, c the balls it removed.
/// Rows are tried top to bottom, so a long combo beats a big explosion: a 9-ball explosion
/// that is the fifth in a row pays 500, not 8000.
/// </summary>
public static class ComboTable
{
    public static ComboAward Lookup(int n, int c)
    {
        if (n == 5 || c == 5) return new(Compliment.Type.GoodJob, 500);
        if (n == 6 || c == 6) return new(Compliment.Type.Welldone, 1000);
        if (n == 7 || c == 7) return new(Compliment.Type.Great, 2000);
        if (n == 8 || c == 8) return new(Compliment.Type.Excellent, 4000);
        if (n >= 9 || c >= 9) return new(Compliment.Type.Awesome, 8000);
        if (n == 4) return new(Compliment.Type.Fourhit, 0);
        if (n == 3) return new(Compliment.Type.Threehit, 0);
        return new(null, 0);
    }
}
