using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.LevelGen;

/// <summary>The campaign's difficulty curve: speed, waves, colours and item settings by level.</summary>
internal static class Difficulty
{
    static float Progress(int level) => (level - 1) / (float)(Campaign.LEVELS - 1);

    // Pressure grows at half the rate in the last part: those levels already stack every special.
    static float Pressure(int level) => Progress(level) is var p && p < 0.6f ? p : 0.6f + (p - 0.6f) * 0.5f;

    public static float Speed(int level, int paths, BallShooter.Type shooter)
    {
        float s = 0.40f + 0.22f * Pressure(level);
        // Two chains share the player's shots; a sliding cannon aims slower.
        float slower = 0f;
        if (paths == 2) slower += 0.08f;
        if (shooter != BallShooter.Type.Rotate) slower += 0.10f;
        // capped, so a late level with both is still faster than any early one
        s -= MathF.Min(slower, 0.12f);
        s *= 1f + LATE_SPEED_UP * Late(level, paths);
        s *= SpeedEase(level);
        return MathF.Round(s, 2);
    }

    // From level 21 on the chains get faster and shorter rather than ever longer: a full path is
    // lost or won long before its front nears the hole, while a fast short chain reaches the hole
    // and can still be saved. Two chains share the shots, so they take less of it.
    const float LATE_SPEED_UP = 0.8f, LATE_SHORTER = 0.3f;
    static float Late(int level, int paths) => Math.Clamp((level - 20) / 30f, 0f, 1f) * (paths == 2 ? 0.4f : 1f);

    // One correction a level, the "ease" (below 1 easier, above 1 harder), from the level check on
    // the tuning seeds: tools/LevelGen/curve.txt, written by `LevelGen --tune`. It scales the chain's
    // speed and, by its square root, the waves' length, so a level keeps its shape and its place
    // in the campaign while its pressure moves towards the curve's target win rate.
    public static Dictionary<int, float> Ease = [];

    static float EaseOf(int level) => Ease.GetValueOrDefault(level, 1f);

    static float SpeedEase(int level) => EaseOf(level);
    static float LengthEase(int level) => MathF.Sqrt(EaseOf(level));

    public static int NumColors(int level) => level <= 4 ? 3 : level <= 10 ? 4 : 5;

    // Later levels are harder, not longer: never more than three waves, and the pressure comes
    // from speed, colours and specials rather than from more of the same.
    public static int Waves(int level, int paths) =>
        Math.Max(2, (level <= 10 ? 2 : 3) - (paths - 1));


    public static (int from, int to) WaveLength(int level, int paths, BallShooter.Type shooter)
    {
        float n = 12f + 14f * Pressure(level);
        if (paths == 2) n *= 0.5f;
        // a sliding cannon reaches each ball later and is blocked by the lanes below
        if (shooter != BallShooter.Type.Rotate) n *= 0.6f;
        n *= 1f - LATE_SHORTER * Late(level, paths);
        n *= LengthEase(level);
        int from = (int)MathF.Round(n);
        return (from, from + 2 + level / 12);
    }

    // A wave enters at rush speed and shoves whatever is ahead of it on; the pause before it is
    // the player's time to thin out the chain already on the path.
    // Two chains share the shots and a sliding cannon clears more slowly, so both get longer pauses.
    public static float Delay(int wave, int level, int paths, BallShooter.Type shooter)
    {
        if (wave == 0) return 0f;
        float d = 11.0f - 4.0f * Progress(level);
        if (paths == 2) d *= 1.6f;
        if (shooter != BallShooter.Type.Rotate) d *= 1.4f;
        return MathF.Round(d, 1);
    }

    public static int SameBallCoef(int level) => 300 - 3 * (level - 1);

    public static int MaxSameBalls(int level) => level < 15 ? 5 : level < 35 ? 4 : 3;

    public static ItemConfig Items(int level) => new()
    {
        maxItems = level <= 25 ? 5 : 4,
        randomCoef = MathF.Round(40f - 15f * Progress(level)),
        minExplodeBalls = 4,
        gapTime = MathF.Round(10f + 4f * Progress(level)),
    };

    /// <summary>Target score: about 50 points a ball, rounded to 500.</summary>
    public static int Score(int totalBalls) => Math.Max(1000, (int)MathF.Round(totalBalls * 50 / 500f) * 500);
}
