/*
 * Checks a level that has been read and appends one message per broken rule to the caller's list,
 * so a single pass can report several problems. Validate goes through the plain numbers, then the
 * waves, the cannon and the paths, and the helpers share nothing but the level and that list.
 * Paths are judged on the points PathSmoothing returns, against the limits in PlayArea, with
 * NearestPoint measuring how close a path comes to a rotating cannon.
 */
using System.Numerics;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain.Levels;

/// <summary>The rules a read level must meet to be playable: sane numbers, well-formed waves,
/// and paths that stay in the play area and clear of the cannon.</summary>
internal static class LevelValidator
{
    public const int MAX_WAVES = 100;
    /// <summary>
    /// Caps both the tokens of a listed wave and the ballTo of a random one.
    /// </summary>
    public const int MAX_WAVE_BALLS = 200;
    public const float MAX_SPEED = 5.0f;
    public const float MAX_DELAY = 600f;
    /// <summary>Neighbouring nodes closer than this count as repeated.</summary>
    public const float MIN_STEP = 0.001f;

    /// <summary>
    /// Broken rules are added to problems and not thrown, and entries already in the list stay. The
    /// level's lists and its itemConfig are dereferenced without a check, so they must not be null.
    /// </summary>
    public static void Validate(Attacks a, List<string> problems)
    {
        ValidateNumbers(a, problems);
        for (int i = 0; i < a.attacks.Count; i++)
            ValidateAttack(a.attacks[i], $"attacks[{i}]", a.numColors, problems);
        ValidateCannon(a, problems);
        for (int k = 0; k < a.paths.Count; k++)
            ValidatePath(a, k, problems);
    }

    static void ValidateNumbers(Attacks a, List<string> p)
    {
        // Written as a negated range so that NaN is reported too: every comparison with NaN is
        // false, which a plain "speed <= 0 or speed > MAX_SPEED" would let through. The delay
        // check of a wave does the same.
        if (!(a.speed > 0f && a.speed <= MAX_SPEED)) p.Add($"speed {a.speed} must be above 0 and at most {MAX_SPEED}");
        // The count is compared only once numPaths itself is valid, so a numPaths of 3 gives one
        // message here and not two.
        if (a.numPaths is not (1 or 2)) p.Add($"numPaths {a.numPaths} must be 1 or 2");
        else if (a.paths.Count != a.numPaths) p.Add($"numPaths {a.numPaths} does not match the {a.paths.Count} paths given");
        if (a.paths.Count > 2) p.Add($"paths holds {a.paths.Count} paths; a level has at most 2");
        if (a.maxSameBalls < 1) p.Add($"maxSameBalls {a.maxSameBalls} must be at least 1");
        if (a.sameBallCoef < 0) p.Add($"sameBallCoef {a.sameBallCoef} must not be negative");
        // One colour would leave the colour walk no colour to change to.
        if (a.numColors is < 2 or > Sphere.NUM_COLORS) p.Add($"numColors {a.numColors} must be from 2 to {Sphere.NUM_COLORS}");
        if (a.score < 1) p.Add($"score {a.score} must be at least 1");
        if (!LevelThemes.IsKnown(a.quad)) p.Add($"quad \"{a.quad}\" is not a backdrop theme ({string.Join(", ", LevelThemes.All)})");
        if (a.attacks.Count == 0) p.Add("attacks is empty: a level needs at least one wave");
        if (a.attacks.Count > MAX_WAVES) p.Add($"attacks holds {a.attacks.Count} waves; at most {MAX_WAVES}");

        var ic = a.itemConfig;
        if (ic.maxItems < 0) p.Add($"itemConfig.maxItems {ic.maxItems} must not be negative");
        if (ic.randomCoef is < 0f or > 100f) p.Add($"itemConfig.randomCoef {ic.randomCoef} must be a percentage from 0 to 100");
        if (ic.minExplodeBalls < 1) p.Add($"itemConfig.minExplodeBalls {ic.minExplodeBalls} must be at least 1");
        if (ic.gapTime < 0f) p.Add($"itemConfig.gapTime {ic.gapTime} must not be negative");
    }

    static void ValidateAttack(Attack w, string at, int numColors, List<string> p)
    {
        if (!(w.delay >= 0f && w.delay <= MAX_DELAY)) p.Add($"{at}.delay {w.delay} must be from 0 to {MAX_DELAY} seconds");
        // A wave either lists its balls or draws them at random. The listed kind is finished
        // inside this block, so the ballFrom and ballTo rules below apply to random waves only.
        if (!w.IsRandom)
        {
            var tokens = WaveString.Tokens(w.listBalls);
            if (tokens.Length > MAX_WAVE_BALLS) p.Add($"{at}.listBalls holds {tokens.Length} balls; at most {MAX_WAVE_BALLS}");
            // CheckToken gives null for a good token and the reason for a bad one; each bad token
            // adds its own message.
            foreach (var t in tokens)
                if (WaveString.CheckToken(t, numColors) is { } why) p.Add($"{at}.listBalls {why}");
            // Non-zero values here would have no effect on a listed wave, so they are reported
            // instead of being silently ignored.
            foreach (var (name, v) in new[] { ("ballFrom", w.ballFrom), ("ballTo", w.ballTo), ("numHidden", w.numHidden), ("numBlack", w.numBlack) })
                if (v != 0) p.Add($"{at}.{name} {v} is only used by random waves; this wave has listBalls");
            return;
        }
        if (w.ballFrom < 1) p.Add($"{at}.ballFrom {w.ballFrom} must be at least 1");
        if (w.ballTo < w.ballFrom) p.Add($"{at}.ballTo {w.ballTo} is below ballFrom {w.ballFrom}");
        if (w.ballTo > MAX_WAVE_BALLS) p.Add($"{at}.ballTo {w.ballTo} is above {MAX_WAVE_BALLS}");
        // A negative count is reported here and then skips the combined check below. That check
        // uses ballFrom, the smallest wave: with ballFrom 5 there is room for 4, so 2 + 2 passes
        // and 3 + 2 is reported.
        if (w.numHidden < 0) p.Add($"{at}.numHidden {w.numHidden} must not be negative");
        if (w.numBlack < 0) p.Add($"{at}.numBlack {w.numBlack} must not be negative");
        // The first ball of a random wave is never hidden or black, so they must fit in the rest.
        if (w.numHidden >= 0 && w.numBlack >= 0 && w.ballFrom >= 1 && w.numHidden + w.numBlack > w.ballFrom - 1)
            p.Add($"{at}.numHidden {w.numHidden} + numBlack {w.numBlack} exceeds ballFrom {w.ballFrom} - 1");
    }

    /// <summary>
    /// A Rotate cannon may stand anywhere in the play area. Any other type must keep y from -5.4 to
    /// -4, a band whose lower end is the booster bar's edge and not PlayArea.MIN_Y.
    /// </summary>
    static void ValidateCannon(Attacks a, List<string> p)
    {
        var c = a.cannonPosition;
        if (a.shooterType == BallShooter.Type.Rotate)
        {
            if (!PlayArea.Contains(c.X, c.Y)) p.Add($"cannonPosition {Fmt(c)} is outside the play area");
        }
        else if (c.X < PlayArea.MIN_X || c.X > PlayArea.MAX_X || c.Y < PlayArea.UP_CANNON_MIN_Y || c.Y > PlayArea.UP_CANNON_MAX_Y)
            p.Add($"cannonPosition {Fmt(c)}: a sliding cannon stands at y from {PlayArea.UP_CANNON_MIN_Y} to {PlayArea.UP_CANNON_MAX_Y}, x inside the play area");
    }

    static void ValidatePath(Attacks a, int k, List<string> p)
    {
        var nodes = a.paths[k];
        string at = $"paths[{k}]";
        // Smoothing and the measurements after it need a real line, so a path this short is
        // reported and left.
        if (nodes.Count < 2)
        {
            p.Add($"{at} has {nodes.Count} nodes; a path needs at least 2");
            return;
        }
        // Only neighbours are compared, so a path may cross or return to an earlier node. The
        // first repeat ends the checks for this path.
        for (int j = 1; j < nodes.Count; j++)
            if (Vector2.Distance(nodes[j - 1], nodes[j]) < MIN_STEP)
            {
                // The curve would kink into a small loop there.
                p.Add($"{at}[{j}] repeats the node before it");
                return;
            }
        // Everything below measures the smoothed points, so the waypoint number in a message is an
        // index into w, not into the level's nodes.
        var w = PathSmoothing.Smooth(nodes);
        float length = 0f;
        for (int i = 0; i < w.Count; i++)
        {
            // One message per path is enough: the first point outside ends the loop.
            if (!PlayArea.Contains(w[i].X, w[i].Y))
            {
                p.Add($"{at} leaves the play area near {Fmt(w[i])} (waypoint {i}); keep x within ±{PlayArea.MAX_X:0.##} and y from {PlayArea.MIN_Y:0.##} to {PlayArea.MAX_Y:0.##}");
                break;
            }
            if (i > 0) length += Vector2.Distance(w[i - 1], w[i]);
        }
        if (length < PlayArea.MIN_PATH_LENGTH && w.Count > 1)
            p.Add($"{at} is {length:0.##} long; a path needs at least {PlayArea.MIN_PATH_LENGTH}");

        var c = a.cannonPosition;
        if (a.shooterType == BallShooter.Type.Rotate)
        {
            // Distance is taken to the segments, not just the waypoints, so a path cannot slip
            // past the cannon between two points.
            var (d, near) = NearestPoint(w, c);
            if (d < PlayArea.CANNON_CLEARANCE)
                p.Add($"{at} passes {d:0.##} from the cannon at {Fmt(c)} near {Fmt(near)}; keep at least {PlayArea.CANNON_CLEARANCE}");
        }
        else
        {
            // With the cannon at y -4.5 the limit is -4: a path touching -4 passes, one reaching
            // -4.1 is reported. Checking the lowest waypoint is enough, because a straight segment
            // never goes below both its ends.
            float lowest = c.Y + PlayArea.UP_LINE_CLEARANCE;
            var low = w.MinBy(v => v.Y);
            if (low.Y < lowest)
                p.Add($"{at} dips to y {low.Y:0.##} near {Fmt(low)}; with a sliding cannon at y {c.Y} paths stay above y {lowest:0.##}");
        }
    }

    /// <summary>Distance from <paramref name="c"/> to the polyline, and the nearest point on it.</summary>
    internal static (float distance, Vector2 point) NearestPoint(IReadOnlyList<Vector2> w, Vector2 c)
    {
        // Needs at least one point; with exactly one, the loop is skipped and that point is the
        // answer.
        float best = Vector2.Distance(w[0], c);
        Vector2 bestPoint = w[0];
        for (int i = 1; i < w.Count; i++)
        {
            Vector2 a = w[i - 1], ab = w[i] - a;
            float len2 = ab.LengthSquared();
            // t is where c projects onto the segment, clamped to its ends. From (0,0) to (4,0), c
            // (1,2) gives 4 / 16 = 0.25, point (1,0), distance 2; c (6,0) gives 1.5, clamped to 1,
            // point (4,0). A zero-length segment uses its start, avoiding a division by zero.
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + t * ab;
            float d = Vector2.Distance(q, c);
            if (d < best) (best, bestPoint) = (d, q);
        }
        return (best, bestPoint);
    }

    static string Fmt(Vector2 v) => $"({v.X:0.##}, {v.Y:0.##})";
}
