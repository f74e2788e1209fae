using VornBlast.Game;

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
        if (PlaytestTrim.TryGetValue(level, out var trim)) s *= trim;
        return MathF.Round(s, 2);
    }

    // From level 21 on the chains get faster and shorter rather than ever longer: a full path is
    // lost or won long before its front nears the hole, while a fast short chain reaches the hole
    // and can still be saved. Two chains share the shots, so they take less of it.
    const float LATE_SPEED_UP = 0.8f, LATE_SHORTER = 0.3f;
    static float Late(int level, int paths) => Math.Clamp((level - 20) / 30f, 0f, 1f) * (paths == 2 ? 0.4f : 1f);

    // Speed corrections from the bot's 20-seed level check (docs/LEVELS.md): levels it rarely
    // won are slowed, levels after 10 that it won every time are quickened. The last ten stay
    // faster than the first ten.
    static readonly Dictionary<int, float> PlaytestTrim = new()
    {
        [5] = 0.92f, [27] = 0.78f, [28] = 0.84f, [35] = 0.72f, [38] = 0.62f, [39] = 0.80f, [44] = 0.80f, [45] = 0.70f, [47] = 0.75f, [50] = 0.90f,
        [12] = 1.25f, [13] = 1.75f, [15] = 1.12f, [17] = 1.25f, [21] = 1.12f, [23] = 1.5f, [24] = 1.12f, [25] = 1.08f, [26] = 1.25f, [29] = 1.12f, [31] = 1.12f, [33] = 1.15f,
    };

    // Wave-length corrections from the same check, where the speed is already at its bound.
    static readonly Dictionary<int, float> PlaytestWaveTrim = new()
    {
        [27] = 0.9f, [39] = 0.85f, [44] = 0.85f, [47] = 0.75f,
        [13] = 1.4f, [29] = 1.15f,
    };

    public static int NumColors(int level) => level <= 4 ? 3 : level <= 10 ? 4 : 5;

    public static int Waves(int level, int paths) =>
        Math.Max(2, 2 + (level - 1) / 12 - (paths - 1) - (PlaytestFewerWaves.Contains(level) ? 1 : 0));

    // Levels whose path is full for most of the play at the usual count: every wave enters at rush
    // speed and shoves the chain on, so one wave fewer is the gentlest easing.
    static readonly HashSet<int> PlaytestFewerWaves = [44];

    public static (int from, int to) WaveLength(int level, int paths, BallShooter.Type shooter)
    {
        float n = 12f + 14f * Pressure(level);
        if (paths == 2) n *= 0.5f;
        // a sliding cannon reaches each ball later and is blocked by the lanes below
        if (shooter != BallShooter.Type.Rotate) n *= 0.6f;
        n *= 1f - LATE_SHORTER * Late(level, paths);
        if (PlaytestWaveTrim.TryGetValue(level, out var trim)) n *= trim;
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
        if (PlaytestDelayTrim.TryGetValue(level, out var trim)) d *= trim;
        return MathF.Round(d, 1);
    }

    // Longer pauses between waves where speed and length are at their bounds: every wave enters
    // at rush speed and shoves the whole chain on, so the pause is what the player has to thin it.
    static readonly Dictionary<int, float> PlaytestDelayTrim = new()
    {
        [47] = 1.6f,
    };

    public static int SameBallCoef(int level) => 300 - 3 * (level - 1) + PlaytestSameBallBonus.GetValueOrDefault(level);

    // More repeats of the last colour (longer runs come in) on levels the bot rarely won, above
    // all where the layout lets the cannon reach only the lowest lane of a full path; fewer on
    // levels after 10 that it won every time.
    static readonly Dictionary<int, int> PlaytestSameBallBonus = new()
    {
        [27] = 100, [35] = 60, [44] = 120, [47] = 60, [48] = 60, [49] = 160,
        [13] = -120, [15] = -140, [16] = -60, [22] = -80, [26] = -100, [29] = -80, [33] = -80, [17] = -60, [18] = -60, [23] = -120, [25] = -60,
    };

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
