/*
 * Describes the campaign's levels as LevelPlan values: shape name, shooter type, cannon position,
 * ball paths and a text listing the special balls. Plan looks the geometry up in a hand-set table,
 * whose paths come from the Shapes helpers and, for the paired layouts, from TwoColumns, Crossing
 * and TwoLaneSets, which build one side and mirror it. Specials, IceLayers and Theme work from the
 * level number alone. Nothing here keeps state, so the same level gives the same plan.
 */
using System.Numerics;
using static VornBlast.LevelGen.Shapes;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.LevelGen;

/// <summary>The fifty-level campaign: one geometry per level and a difficulty curve over all of them.</summary>
internal static class Campaign
{
    /// <summary>
    /// Plan has one arm for each level up to this number and throws beyond it, so a higher value
    /// needs new arms, and Theme needs an entry for every further five levels.
    /// </summary>
    public const int LEVELS = 50;

    // Levels that introduce a special ball use nothing else new; later levels mix it in.
    public const int HIDDEN_INTRO = 8, ICE_INTRO = 14, BLACK_INTRO = 20;

    static readonly Vector2 Bottom = new(0f, -3.7f);
    static readonly Vector2 Centre = new(0f, 0.2f);
    /// <summary>
    /// In Plan's table this position goes with the Up shooter and no other; keep the two together
    /// when changing a row.
    /// </summary>
    static readonly Vector2 UpLine = new(0f, -4.6f);

    /// <summary>
    /// Five levels share a theme: 1 to 5 give index 0, 46 to 50 give index 9, so the list needs ten
    /// entries.
    /// </summary>
    public static string Theme(int level) => LevelThemes.All[(level - 1) / 5];

    /// <summary>
    /// Takes levels 1 to 50 and throws for others. When a shape returns, its numbers tighten: over
    /// the spirals the fifth argument falls from 0.48 to 0.41 and the sixth rises from 1.25 to 2.3,
    /// and Crossing's bend grows from 0 to 1.2. A changed row should keep its place in that
    /// progression.
    /// </summary>
    public static LevelPlan Plan(int level)
    {
        // The tuple type is written out because the collection expressions and the bare `new(...)`
        // in the arms need a target type.
        const BallShooter.Type R = BallShooter.Type.Rotate, U = BallShooter.Type.Up;
        (string shape, BallShooter.Type shooter, Vector2 cannon, List<List<Vector2>> paths) g = level switch
        {
            1 => ("S-bend", R, Bottom, [Lanes(4, 5.0f, -1.6f, true, 0.6f)]),
            // the second level keeps one path: two chains share a newcomer's shots
            2 => ("S-bend", R, Bottom, [Lanes(4, 5.0f, -1.6f, false, 0.6f)]),
            3 => ("lanes", U, UpLine, [Lanes(4, 5.0f, 0.2f, true, -0.4f)]),
            4 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.0f, 4.8f, 0.48f, 1.25f, 150f, -1)]),
            5 => ("zig-zag", R, Bottom, [ZigZag(-2.8f, 2.8f, 5.0f, -0.2f, 1.3f, true)]),
            6 => ("zig-zag U", R, Centre, [ZigZagU(5.0f, -4.3f, 1.6f, 2.9f, 1.2f, 3.6f)]),
            7 => ("two crossing paths", R, Bottom, Crossing(0f)),
            8 => ("spiral", R, Centre, [Spiral(-0.2f, 0.2f, 3.0f, 4.8f, 0.46f, 1.5f, 30f, 1)]),
            9 => ("lanes", U, UpLine, [Lanes(5, 5.0f, -0.6f, false, 0.4f)]),
            10 => ("loop", R, new(0f, -0.6f), [Loop(0f, -0.6f, 2.4f, 3.2f, false, new(3.1f, 5.1f), new(-2.6f, 4.6f))]),
            11 => ("S-bend", R, Bottom, [Lanes(4, 5.0f, -0.6f, false, -0.4f)]),
            12 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.0f, 4.8f, 0.46f, 1.5f, 210f, -1)]),
            13 => ("two columns", R, Centre, TwoColumns(3.1f, 1.3f, 0.3f, 4.6f, -4.2f)),
            14 => ("zig-zag", R, Bottom, [ZigZag(-2.9f, 2.9f, 5.1f, -0.6f, 1.15f, false)]),
            15 => ("lanes", U, UpLine, [Lanes(4, 5.0f, -1.6f, true, 0.0f)]),
            16 => ("loop", R, new(0f, -0.6f), [Loop(0f, -0.6f, 2.4f, 3.2f, true, new(-3.1f, 5.1f), new(2.6f, 4.6f))]),
            17 => ("spiral", R, Centre, [Spiral(-0.2f, 0.2f, 3.0f, 4.8f, 0.44f, 1.75f, 90f, 1)]),
            18 => ("two crossing paths", R, Bottom, Crossing(0.3f)),
            19 => ("zig-zag U", R, Centre, [ZigZagU(5.0f, -4.4f, 1.6f, 3.0f, 1.0f, 4.0f)]),
            20 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.0f, 4.8f, 0.44f, 1.75f, 270f, -1)]),
            21 => ("lanes", U, UpLine, [Lanes(5, 5.0f, -1.4f, false, -0.6f)]),
            22 => ("zig-zag", R, Bottom, [ZigZag(-2.9f, 2.9f, 5.1f, -1.0f, 1.0f, true)]),
            23 => ("two columns", R, Centre, TwoColumns(3.1f, 1.3f, 0.3f, 4.7f, -4.3f)),
            24 => ("loop", R, new(0f, -0.8f), [Loop(0f, -0.8f, 2.5f, 3.3f, false, new(3.1f, 5.1f), new(-2.0f, 4.8f))]),
            25 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.0f, 4.9f, 0.43f, 2.0f, 150f, -1)]),
            26 => ("zig-zag", U, UpLine, [ZigZag(-2.9f, 2.9f, 5.1f, -1.6f, 0.95f, true)]),
            27 => ("S-bend", R, new(0f, -4.0f), [Lanes(5, 5.0f, -2.2f, true, 0.8f)]),
            28 => ("two crossing paths", R, Bottom, Crossing(0.6f)),
            29 => ("spiral", R, Centre, [Spiral(-0.2f, 0.2f, 3.0f, 4.9f, 0.43f, 2.0f, 30f, 1)]),
            30 => ("zig-zag U", R, Centre, [ZigZagU(5.1f, -4.5f, 1.5f, 3.0f, 0.9f, 4.3f)]),
            31 => ("lanes", U, UpLine, [Lanes(6, 5.0f, -1.8f, true, 0.2f)]),
            32 => ("loop", R, new(0f, -0.8f), [Loop(0f, -0.8f, 2.5f, 3.4f, true, new(-3.1f, 5.1f), new(2.0f, 4.8f))]),
            33 => ("two columns", R, Centre, TwoColumns(3.1f, 1.25f, 0.3f, 4.75f, -4.4f)),
            34 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.0f, 4.9f, 0.42f, 2.1f, 210f, -1)]),
            35 => ("zig-zag", R, Bottom, [ZigZag(-2.9f, 2.9f, 5.1f, -1.2f, 0.9f, false)]),
            36 => ("lanes", U, UpLine, [Lanes(6, 5.0f, -2.5f, false, -0.2f)]),
            37 => ("spiral", R, Centre, [Spiral(-0.2f, 0.2f, 3.0f, 4.9f, 0.42f, 2.1f, 330f, 1)]),
            38 => ("two crossing paths", R, Bottom, Crossing(0.9f)),
            39 => ("loop", R, new(0f, -0.9f), [Loop(0f, -0.9f, 2.6f, 3.4f, false, new(3.1f, 5.1f), new(-1.6f, 5.0f))]),
            40 => ("zig-zag U", R, Centre, [ZigZagU(5.1f, -4.6f, 1.4f, 3.0f, 0.8f, 4.5f)]),
            41 => ("zig-zag", U, UpLine, [ZigZag(-2.9f, 2.9f, 5.1f, -2.4f, 0.85f, false)]),
            42 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.05f, 4.9f, 0.42f, 2.2f, 90f, -1)]),
            43 => ("two columns", R, Centre, TwoColumns(3.1f, 1.25f, 0.3f, 4.8f, -4.4f)),
            44 => ("S-bend", R, new(0f, -4.2f), [Lanes(6, 5.0f, -2.6f, false, -1.0f)]),
            45 => ("loop", R, new(0f, -0.9f), [Loop(0f, -0.9f, 2.6f, 3.5f, true, new(-3.1f, 5.1f), new(1.6f, 5.0f))]),
            46 => ("lanes", U, UpLine, [Lanes(7, 5.0f, -2.8f, true, 0.6f)]),
            47 => ("two crossing paths", R, Bottom, Crossing(1.2f)),
            48 => ("spiral", R, Centre, [Spiral(-0.2f, 0.2f, 3.05f, 4.95f, 0.41f, 2.25f, 150f, 1)]),
            49 => ("two lane sets", U, UpLine, TwoLaneSets()),
            50 => ("spiral", R, Centre, [Spiral(0.2f, 0.2f, 3.05f, 4.95f, 0.41f, 2.3f, 30f, -1)]),
            _ => throw new ArgumentOutOfRangeException(nameof(level)),
        };
        // The specials follow from the level number and not from the table, so an introduction can
        // move to another level without touching the geometry.
        return new LevelPlan(level, g.shape, g.shooter, g.cannon, g.paths, Specials(level));
    }

    static List<List<Vector2>> TwoColumns(float outer, float inner, float cy, float halfHeight, float endY)
    {
        // Only the left path is computed; the right one is its mirror image, so both chains get
        // equal lengths.
        var left = Columns(3, outer, inner, cy, halfHeight, endY);
        return [left, MirrorX(left)];
    }

    /// <summary>Two paths that each sweep across the whole screen and cross each other twice.</summary>
    static List<List<Vector2>> Crossing(float bend)
    {
        // The path passes x = 0 at y 4.2, about 0.2 and -2.5, which is where its mirror image
        // meets it. The bend widens the middle sweep: at 1.2 the points at x 2.3 and -2.3 move out
        // to 2.66 and -2.66, and the low point at -2.6 rises to -2.48.
        List<Vector2> a =
        [
            new(-3.1f, 5.1f), new(-1.6f, 4.7f), new(0f, 4.2f), new(1.6f, 3.5f), new(2.7f, 2.4f),
            new(2.3f + bend * 0.3f, 1.2f), new(0.8f, 0.5f), new(-0.8f, -0.1f), new(-2.3f - bend * 0.3f, -0.9f),
            new(-2.7f, -2.0f), new(-1.7f, -2.6f + bend * 0.1f), new(0f, -2.5f), new(1.6f, -2.7f),
            new(2.6f, -3.3f),
        ];
        return [a, MirrorX(a)];
    }

    // Side by side rather than stacked: a cannon that fires straight up must see both sets.
    static List<List<Vector2>> TwoLaneSets()
    {
        // The shift to the left has to come before the mirroring, so that the copy lands equally
        // far to the right of x = 0.
        var left = Lanes(5, 5.0f, -1.4f, true, -0.6f, 1.55f).Select(v => new Vector2(v.X - 1.65f, v.Y)).ToList();
        return [left, MirrorX(left)];
    }

    /// <summary>
    /// Lists the special balls in the fixed order hidden, ice, black, or a dash if there are none.
    /// Level 9 gives "—", 14 "ice (new)", 16 "hidden, ice", and 30 "hidden, ice ×2, black".
    /// </summary>
    public static string Specials(int level)
    {
        var s = new List<string>();
        // The + 1 leaves the level right after an introduction without that ball, so hidden balls
        // come at 8, pause at 9 and return from 10. The introductions of ice and black leave
        // hidden balls out, as each shows its newcomer alone.
        if (level == HIDDEN_INTRO) s.Add("hidden (new)");
        else if (level > HIDDEN_INTRO + 1 && level != ICE_INTRO && level != BLACK_INTRO) s.Add("hidden");
        if (level == ICE_INTRO) s.Add("ice (new)");
        else if (level > ICE_INTRO + 1 && level != BLACK_INTRO) s.Add(IceLayers(level) > 1 ? $"ice ×{IceLayers(level)}" : "ice");
        // After the introduction at 20, black balls come on even levels from 22.
        if (level == BLACK_INTRO) s.Add("black (new)");
        else if (level > BLACK_INTRO + 1 && level % 2 == 0) s.Add("black");
        return s.Count == 0 ? "—" : string.Join(", ", s);
    }

    /// <summary>
    /// One layer up to level 29, two from 30 to 45, three from 46. It also gives 1 for levels
    /// without ice, so whether a level has ice must be taken from the rules in Specials.
    /// </summary>
    public static int IceLayers(int level) => level >= 46 ? 3 : level >= 30 ? 2 : 1;
}
