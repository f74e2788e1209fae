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
        s *= Correction(level).speed;
        return MathF.Round(s, 2);
    }

    // From level 21 on the chains get faster and shorter rather than ever longer: a full path is
    // lost or won long before its front nears the hole, while a fast short chain reaches the hole
    // and can still be saved. Two chains share the shots, so they take less of it.
    const float LATE_SPEED_UP = 0.8f, LATE_SHORTER = 0.3f;
    static float Late(int level, int paths) => Math.Clamp((level - 20) / 30f, 0f, 1f) * (paths == 2 ? 0.4f : 1f);

    // Corrections from the bot's 20-seed level check (docs/LEVELS.md), one row a level. Levels it
    // rarely won are slowed, get shorter waves, longer pauses, one wave fewer or more repeats of the
    // last colour (above all where the layout lets the cannon reach only the lowest lane of a full
    // path); levels after 10 that it won every time are quickened or get fewer repeats. Speed
    // matters least: every wave enters at rush speed and shoves the chain on, so how full the path
    // gets decides most losses. The last ten levels stay faster than the first ten.
    sealed record Playtest(float speed = 1f, float waveLength = 1f, float pause = 1f, int fewerWaves = 0, int repeats = 0);

    static readonly Dictionary<int, Playtest> Playtests = new()
    {
        [5] = new(speed: 0.92f),
        [12] = new(speed: 1.25f),
        [13] = new(speed: 1.75f, waveLength: 1.4f, repeats: -120),
        [14] = new(speed: 0.85f, repeats: 80),
        [15] = new(speed: 1.12f, repeats: -140),
        [16] = new(repeats: -60),
        [17] = new(speed: 1.25f, repeats: -60),
        [18] = new(repeats: -60),
        [21] = new(speed: 1.12f),
        [22] = new(speed: 0.85f),
        [23] = new(speed: 1.5f, repeats: -120),
        [24] = new(speed: 1.12f),
        [25] = new(speed: 1.08f, repeats: -60),
        [26] = new(speed: 1.25f, repeats: -100),
        [27] = new(speed: 0.78f, waveLength: 0.9f, repeats: 100),
        [28] = new(speed: 0.71f, repeats: 80),
        [29] = new(speed: 1.12f, waveLength: 1.15f, repeats: -80),
        [31] = new(speed: 1.12f),
        [32] = new(speed: 0.85f, repeats: 80),
        [33] = new(speed: 1.15f, repeats: -80),
        [35] = new(speed: 0.72f, waveLength: 0.9f, repeats: 140),
        [38] = new(speed: 0.53f, repeats: 80),
        [39] = new(speed: 0.80f, waveLength: 0.85f, repeats: 80),
        [41] = new(speed: 0.85f),
        [42] = new(speed: 0.85f, repeats: 80),
        [44] = new(speed: 0.68f, waveLength: 0.75f, fewerWaves: 1, repeats: 240),
        [45] = new(speed: 0.60f, repeats: 80),
        [47] = new(speed: 0.75f, waveLength: 0.65f, pause: 1.6f, repeats: 140),
        [48] = new(repeats: 60),
        [49] = new(speed: 0.85f, repeats: 160),
        [50] = new(speed: 0.90f, repeats: 80),
    };

    static readonly Playtest None = new();
    static Playtest Correction(int level) => Playtests.GetValueOrDefault(level, None);

    public static int NumColors(int level) => level <= 4 ? 3 : level <= 10 ? 4 : 5;

    public static int Waves(int level, int paths) =>
        Math.Max(2, 2 + (level - 1) / 12 - (paths - 1) - Correction(level).fewerWaves);


    public static (int from, int to) WaveLength(int level, int paths, BallShooter.Type shooter)
    {
        float n = 12f + 14f * Pressure(level);
        if (paths == 2) n *= 0.5f;
        // a sliding cannon reaches each ball later and is blocked by the lanes below
        if (shooter != BallShooter.Type.Rotate) n *= 0.6f;
        n *= 1f - LATE_SHORTER * Late(level, paths);
        n *= Correction(level).waveLength;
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
        d *= Correction(level).pause;
        return MathF.Round(d, 1);
    }

    public static int SameBallCoef(int level) => 300 - 3 * (level - 1) + Correction(level).repeats;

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
