/*
 * Turns a level's parsed JSON into Attacks while adding every shape problem to a list the caller
 * owns. Read checks the root, then one reader walks the top-level fields, and small typed helpers
 * read each value. A helper given a bad value notes it and returns a fallback or placeholder, so
 * the walk continues and one pass reports them all. The result is therefore usable only when the
 * list stays empty, which LevelLoader.Parse checks before it validates the level's rules.
 */
using System.Numerics;
using System.Text.Json;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain.Levels;

/// <summary>Reads the JSON of a level file into <see cref="Attacks"/>, noting every field of the
/// wrong shape (by its path, e.g. "attacks[2].ballTo") instead of stopping at the first.</summary>
internal sealed class LevelReader
{
    /// <summary>
    /// Names match exactly, including case. A new field must be listed here as well as read below,
    /// or CheckFields reports it as unknown.
    /// </summary>
    static readonly string[] TopFields =
        ["speed", "numPaths", "maxSameBalls", "sameBallCoef", "numColors", "itemConfig", "attacks",
         "shooterType", "cannonPosition", "quad", "paths", "score"];
    static readonly string[] ItemFields = ["maxItems", "randomCoef", "minExplodeBalls", "gapTime"];
    static readonly string[] AttackFields = ["listBalls", "ballFrom", "ballTo", "delay", "numHidden", "numBlack"];

    /// <summary>
    /// The caller's own list, not a copy: problems added here are how Read reports failure.
    /// </summary>
    readonly List<string> problems;

    LevelReader(List<string> problems) => this.problems = problems;

    /// <summary>
    /// Null comes back only when the root is not an object; with any other problem the result is
    /// non-null but holds fallbacks, so callers must check the list too.
    /// </summary>
    public static Attacks? Read(JsonElement root, List<string> problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add("the file must hold one JSON object");
            return null;
        }
        return new LevelReader(problems).ReadAttacks(root);
    }

    Attacks ReadAttacks(JsonElement o)
    {
        CheckFields(o, "", TopFields);
        // Read ahead of the rest because the default cannon position depends on it.
        var shooter = ShooterType(o);
        var result = new Attacks
        {
            speed = Float(o, "", "speed", Attacks.DEFAULT_SPEED),
            numPaths = Int(o, "", "numPaths", 1),
            maxSameBalls = Int(o, "", "maxSameBalls", Attacks.DEFAULT_MAX_SAME_BALLS),
            sameBallCoef = Int(o, "", "sameBallCoef", Attacks.DEFAULT_SAME_BALL_COEF),
            numColors = Int(o, "", "numColors", Sphere.NUM_COLORS),
            itemConfig = ItemConfig(o),
            attacks = AttackList(o),
            shooterType = shooter,
            cannonPosition = o.TryGetProperty("cannonPosition", out var cp)
                ? Point(cp, "cannonPosition") : Attacks.DefaultCannonPosition(shooter),
            quad = String(o, "", "quad", Attacks.DEFAULT_QUAD),
            paths = Paths(o),
            score = Int(o, "", "score", Attacks.DEFAULT_SCORE),
        };
        return result;
    }

    BallShooter.Type ShooterType(JsonElement o)
    {
        if (!o.TryGetProperty("shooterType", out var e)) return BallShooter.Type.Rotate;
        // A value that is not a string becomes null here, matches no case and is reported like an
        // unknown name. Case counts: "rotate" is refused.
        switch (e.ValueKind == JsonValueKind.String ? e.GetString() : null)
        {
            case "Rotate": return BallShooter.Type.Rotate;
            case "Up": return BallShooter.Type.Up;
            case "Down": return BallShooter.Type.Down;
        }
        problems.Add($"shooterType {e.GetRawText()} is not one of \"Rotate\", \"Up\", \"Down\"");
        return BallShooter.Type.Rotate;
    }

    ItemConfig ItemConfig(JsonElement o)
    {
        if (!o.TryGetProperty("itemConfig", out var e)) return new ItemConfig();
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add("itemConfig must be an object");
            return new ItemConfig();
        }
        CheckFields(e, "itemConfig.", ItemFields);
        // A fresh instance supplies the fallbacks, so an omitted field keeps ItemConfig's own
        // default and the numbers are not repeated here.
        var d = new ItemConfig();
        return new ItemConfig
        {
            maxItems = Int(e, "itemConfig.", "maxItems", d.maxItems),
            randomCoef = Float(e, "itemConfig.", "randomCoef", d.randomCoef),
            minExplodeBalls = Int(e, "itemConfig.", "minExplodeBalls", d.minExplodeBalls),
            gapTime = Float(e, "itemConfig.", "gapTime", d.gapTime),
        };
    }

    List<Attack> AttackList(JsonElement o)
    {
        var list = new List<Attack>();
        // Unlike the optional fields, a missing list is a problem. An empty array adds none at
        // this point.
        if (!o.TryGetProperty("attacks", out var e))
        {
            problems.Add("attacks is missing: a level needs at least one wave");
            return list;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add("attacks must be a list of waves");
            return list;
        }
        int i = 0;
        foreach (var w in e.EnumerateArray())
        {
            // The trailing dot lets helpers append the field name: the third wave gives
            // "attacks[2].", and a bad ballTo is reported as "attacks[2].ballTo". The message for
            // the wave itself cuts the dot off.
            string at = $"attacks[{i++}].";
            if (w.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{at[..^1]} must be an object");
                // An empty wave takes the bad one's place, so list positions still match those in
                // the file.
                list.Add(new Attack());
                continue;
            }
            CheckFields(w, at, AttackFields);
            list.Add(new Attack
            {
                listBalls = String(w, at, "listBalls", ""),
                ballFrom = Int(w, at, "ballFrom", 0),
                ballTo = Int(w, at, "ballTo", 0),
                delay = Float(w, at, "delay", 0f),
                numHidden = Int(w, at, "numHidden", 0),
                numBlack = Int(w, at, "numBlack", 0),
            });
        }
        return list;
    }

    List<IReadOnlyList<Vector2>> Paths(JsonElement o)
    {
        var paths = new List<IReadOnlyList<Vector2>>();
        if (!o.TryGetProperty("paths", out var e))
        {
            problems.Add("paths is missing: a level needs the control nodes of its paths");
            return paths;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add("paths must be a list of node lists");
            return paths;
        }
        int k = 0;
        foreach (var path in e.EnumerateArray())
        {
            string at = $"paths[{k++}]";
            var nodes = new List<Vector2>();
            if (path.ValueKind != JsonValueKind.Array)
                problems.Add($"{at} must be a list of [x, y] nodes");
            else
            {
                int j = 0;
                foreach (var node in path.EnumerateArray())
                    nodes.Add(Point(node, $"{at}[{j++}]"));
            }
            // A path that is not a list is still added, with no nodes, to keep the path numbering
            // of the file.
            paths.Add(nodes);
        }
        return paths;
    }

    Vector2 Point(JsonElement e, string at)
    {
        // The order matters: the kind and length are checked before indexing, and each number's
        // range before the cast to float. [1, 2, 3] and ["1", 2] both fail and yield the zero
        // point plus a problem.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number
            && IsFiniteFloat(e[0].GetDouble()) && IsFiniteFloat(e[1].GetDouble()))
            return new Vector2((float)e[0].GetDouble(), (float)e[1].GetDouble());
        problems.Add($"{at} {Shorten(e)} must be a point [x, y]");
        return Vector2.Zero;
    }

    float Float(JsonElement o, string at, string name, float fallback)
    {
        // Only an absent field falls back silently. One written as null is present with the wrong
        // kind, so it is reported.
        if (!o.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && IsFiniteFloat(e.GetDouble())) return (float)e.GetDouble();
        problems.Add($"{at}{name} {Shorten(e)} must be a number");
        return fallback;
    }

    int Int(JsonElement o, string at, string name, int fallback)
    {
        if (!o.TryGetProperty(name, out var e)) return fallback;
        // TryGetInt32 refuses fractions and values outside the int range, so 2.5 and 3000000000
        // are both reported rather than rounded or wrapped.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)) return v;
        problems.Add($"{at}{name} {Shorten(e)} must be a whole number");
        return fallback;
    }

    string String(JsonElement o, string at, string name, string fallback)
    {
        if (!o.TryGetProperty(name, out var e)) return fallback;
        // GetString throws InvalidOperationException on an escaped lone surrogate. That stops the
        // whole read instead of adding a problem, and LevelLoader.Parse turns it into a load
        // error.
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        problems.Add($"{at}{name} {Shorten(e)} must be a string");
        return fallback;
    }

    /// <summary>
    /// Enumeration yields repeated names one by one, whereas a lookup by name would return a single
    /// value and hide the repeat. Unknown names are reported each time they occur.
    /// </summary>
    void CheckFields(JsonElement o, string at, string[] known)
    {
        var seen = new HashSet<string>();
        foreach (var p in o.EnumerateObject())
        {
            if (!known.Contains(p.Name)) problems.Add($"{at}{p.Name} is not a known field");
            else if (!seen.Add(p.Name)) problems.Add($"{at}{p.Name} is given twice");
        }
    }

    /// <summary>
    /// Guards the cast to float: 1e39 is a finite double but lies beyond float.MaxValue, about
    /// 3.4e38, and would become infinity.
    /// </summary>
    static bool IsFiniteFloat(double d) => double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;

    static string Shorten(JsonElement e)
    {
        string raw = e.GetRawText();
        // Caps the quoted text at 40 characters: a 41-character value keeps its first 37 plus
        // three dots.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
