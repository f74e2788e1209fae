/*
 * Checks how level JSON becomes a validated level, and how failures are reported. Most tests start
 * from the Valid text, change it through With and pass the result to LevelLoader.Parse, which
 * needs only a file name for its messages and no file on disk. Bad input must give a
 * LevelLoadException that names the file and the field and gathers all the problems found. The
 * last tests use temporary directories to cover listing, loading by number and the search for the
 * levels directory, and delete them afterwards.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Tests.Levels;

public class LevelLoaderTests
{
    // A small valid level that each bad case below breaks in one place.
    const string Valid = """
    {
      "speed": 0.6, "numPaths": 1, "numColors": 4, "score": 3000, "quad": "desert",
      "cannonPosition": [0, -3],
      "attacks": [
        { "ballFrom": 10, "ballTo": 12 },
        { "listBalls": "1 2 ni2 x h b", "delay": 2 },
        { "ballFrom": 5, "ballTo": 8, "numHidden": 2, "numBlack": 2, "delay": 1.5 }
      ],
      "paths": [ [[-2.5, 5], [2.5, 5], [2.5, 1], [-2.5, 1], [-2, -1]] ]
    }
    """;

    /// <summary>
    /// Parses Valid afresh on each call, so an edit made for one case cannot leak into the next.
    /// The callback changes the tree in place, and the result is turned back into text so that it
    /// takes the same way through Parse as a file's contents.
    /// </summary>
    static string With(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Valid)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Returns the live node rather than a copy, so assigning to one of its fields edits the
    /// document itself. The index counts from 0, as in the attacks[i] of the messages.
    /// </summary>
    static JsonNode Wave(JsonObject o, int i) => o["attacks"]![i]!;

    /// <summary>
    /// Pairs a broken level with text its message must contain. Path checks measure the smoothed
    /// curve, not the raw nodes: three nodes spanning 2 units give 1.92, since the first of 25
    /// samples already lies 0.08 along, and an edge drawn straight through the cannon is reported
    /// as passing at 0.37. Limits can be exact: numHidden 2 + numBlack 2 fits ballFrom 5 - 1, while
    /// 2 + 3 does not. The "Up" row also moves the cannon to y -5.3, inside the sliding range of
    /// -5.4 to -4, so that the path is what fails.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { With(o => { Wave(o, 2)["ballFrom"] = 5; Wave(o, 2)["ballTo"] = 3; Wave(o, 2)["numHidden"] = 0; Wave(o, 2)["numBlack"] = 0; }),
          "Level_7.json: attacks[2].ballTo 3 is below ballFrom 5" },
        { With(o => Wave(o, 0)["ballFrom"] = 0), "Level_7.json: attacks[0].ballFrom 0 must be at least 1" },
        { With(o => Wave(o, 0)["ballTo"] = 500), "attacks[0].ballTo 500 is above 200" },
        { With(o => Wave(o, 0)["ballTo"] = 2.5), "attacks[0].ballTo 2.5 must be a whole number" },
        { With(o => Wave(o, 1)["delay"] = -1), "attacks[1].delay -1 must be from 0" },
        { With(o => Wave(o, 1)["listBalls"] = "1 2 q"), "attacks[1].listBalls unknown token \"q\"" },
        { With(o => Wave(o, 1)["listBalls"] = "1 5"), "attacks[1].listBalls token \"5\" names colour 5 but the level has numColors 4" },
        { With(o => Wave(o, 1)["listBalls"] = "ni"), "attacks[1].listBalls unknown token \"ni\"" },
        { With(o => Wave(o, 1)["ballTo"] = 4), "attacks[1].ballTo 4 is only used by random waves" },
        { With(o => Wave(o, 2)["numBlack"] = 3), "attacks[2].numHidden 2 + numBlack 3 exceeds ballFrom 5 - 1" },
        { With(o => Wave(o, 2)["numHidden"] = -1), "attacks[2].numHidden -1 must not be negative" },
        { With(o => Wave(o, 0)["ballsTo"] = 3), "attacks[0].ballsTo is not a known field" },
        { With(o => o["attacks"] = new JsonArray()), "attacks is empty" },
        { With(o => o.Remove("attacks")), "attacks is missing" },
        { With(o => o["attacks"]![0] = 7), "attacks[0] must be an object" },
        { With(o => o["speed"] = 0), "Level_7.json: speed 0 must be above 0" },
        { With(o => o["speed"] = -0.5), "speed -0.5 must be above 0" },
        { With(o => o["speed"] = "fast"), "speed \"fast\" must be a number" },
        { With(o => o["sped"] = 1), "sped is not a known field" },
        { With(o => o["numPaths"] = 2), "numPaths 2 does not match the 1 paths given" },
        { With(o => o["numPaths"] = 3), "numPaths 3 must be 1 or 2" },
        { With(o => o["numColors"] = 1), "numColors 1 must be from 2 to 5" },
        { With(o => o["maxSameBalls"] = 0), "maxSameBalls 0 must be at least 1" },
        { With(o => o["score"] = 0), "score 0 must be at least 1" },
        { With(o => o["quad"] = "moon"), "quad \"moon\" is not a backdrop theme" },
        { With(o => o["shooterType"] = "Sideways"), "shooterType \"Sideways\" is not one of" },
        { With(o => o["shooterType"] = 1), "shooterType 1 is not one of" },
        { With(o => o["itemConfig"] = JsonNode.Parse("""{ "randomCoef": 150 }""")), "itemConfig.randomCoef 150 must be a percentage" },
        { With(o => o["itemConfig"] = JsonNode.Parse("""{ "gapTime": -1 }""")), "itemConfig.gapTime -1 must not be negative" },
        { With(o => o["itemConfig"] = JsonNode.Parse("""{ "maxItem": 3 }""")), "itemConfig.maxItem is not a known field" },
        { With(o => o["cannonPosition"] = JsonNode.Parse("[0]")), "cannonPosition [0] must be a point [x, y]" },
        { With(o => o["cannonPosition"] = JsonNode.Parse("[0, 6.2]")), "cannonPosition (0, 6.2) is outside the play area" },
        { With(o => o["paths"] = JsonNode.Parse("[[[0, 3]]]")), "paths[0] has 1 nodes; a path needs at least 2" },
        { With(o => o["paths"] = JsonNode.Parse("[[[0, 3], [1, \"a\"]]]")), "paths[0][1] [1,\"a\"] must be a point" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-3, 5], [3.5, 5], [3, 1]]]")), "paths[0] leaves the play area" },
        // The top row is the score bar, the bottom the booster bar.
        { With(o => o["paths"] = JsonNode.Parse("[[[-3, 5.5], [3, 5.5], [3, 1]]]")), "paths[0] leaves the play area" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-3, 1], [3, 1], [3, -5.3]]]")), "paths[0] leaves the play area" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-2.5, 5], [2.5, 5], [2.5, 5], [2.5, 1]]]")), "paths[0][2] repeats the node before it" },
        { With(o => o["paths"] = JsonNode.Parse("[[[1, 1], [1, 1]]]")), "paths[0][1] repeats the node before it" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-1, 1], [0, 1], [1, 1]]]")), "paths[0] is 1.92 long; a path needs at least 3" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-2, 4], [2, 4], [2, -3], [-2, -3]]]")), "paths[0] passes 0.37 from the cannon at (0, -3)" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-3, 5], [3, 5], [0, -2.5]]]")), "from the cannon at (0, -3)" },
        { With(o => o["paths"] = JsonNode.Parse("[[[-3, 5], [3, 5]], [[3, 1], [-3, 1]], [[3, 3], [-3, 3]]]")), "paths holds 3 paths; a level has at most 2" },
        { With(o => { o["shooterType"] = "Up"; o["cannonPosition"] = JsonNode.Parse("[0, -5.3]"); o["paths"] = JsonNode.Parse("[[[-3, 5], [3, 5], [3, -4.9]]]"); }),
          "paths[0] dips to y -4.9" },
        { With(o => { o["shooterType"] = "Down"; o["cannonPosition"] = JsonNode.Parse("[0, -2]"); }),
          "cannonPosition (0, -2): a sliding cannon stands at y from -5.4 to -4" },
        { "[1, 2]", "the file must hold one JSON object" },
        { "{ \"speed\": 0.5, ", "Level_7.json: is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_names_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse("Level_7.json", json));
        Assert.Equal("Level_7.json", e.FileName);
        // A fragment is enough, so a row still passes when its change breaks further rules as
        // well.
        Assert.Contains(expected, e.Message);
        // Problems hold the bare text; the file name is added only when the message is put
        // together, or it would appear twice on a line.
        Assert.All(e.Problems, p => Assert.DoesNotContain("Level_7.json", p));
    }

    [Fact]
    public void Every_problem_is_reported_not_only_the_first()
    {
        // Three values of the wrong kind in unrelated places: text for a number, a boolean for a
        // delay and a number for a theme name. A loader that stopped at the first would report
        // only one.
        var json = With(o => { o["speed"] = "fast"; Wave(o, 0)["delay"] = true; o["quad"] = 3; });
        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse("Level_7.json", json));
        Assert.Equal(3, e.Problems.Count);
        // The message has one line per problem, and each line carries the file name so that it can
        // be read alone.
        Assert.Equal(3, e.Message.Split('\n').Length);
        Assert.All(e.Message.Split('\n'), line => Assert.StartsWith("Level_7.json: ", line));
    }

    [Fact]
    public void Valid_file_reads_every_field_and_fills_defaults()
    {
        var a = LevelLoader.Parse("Level_7.json", Valid);
        Assert.Equal(0.6f, a.speed);
        Assert.Equal(4, a.numColors);
        Assert.Equal(3000, a.score);
        Assert.Equal("desert", a.quad);
        Assert.Equal(new Vector2(0, -3), a.cannonPosition);
        // Valid does not mention the shooter type, the two same-ball settings or itemConfig, so
        // from here to the item config the values are defaults.
        Assert.Equal(BallShooter.Type.Rotate, a.shooterType);
        Assert.Equal(Attacks.DEFAULT_MAX_SAME_BALLS, a.maxSameBalls);
        Assert.Equal(Attacks.DEFAULT_SAME_BALL_COEF, a.sameBallCoef);
        Assert.Equal(new ItemConfig(), a.itemConfig);
        Assert.Equal(3, a.attacks.Count);
        // Comparing whole waves also checks that the fields a wave leaves out stay as they are in
        // a new Attack.
        Assert.Equal(new Attack { listBalls = "1 2 ni2 x h b", delay = 2 }, a.attacks[1]);
        Assert.Equal(new Attack { ballFrom = 5, ballTo = 8, numHidden = 2, numBlack = 2, delay = 1.5f }, a.attacks[2]);
        // The first wave gives a ball range and no listBalls, which makes it random.
        Assert.True(a.attacks[0].IsRandom);
        Assert.Equal(5, a.paths[0].Count);
        // The loaded paths keep the five raw nodes, while Waypoints gives the smoothed curve,
        // which must end exactly on the last node.
        Assert.Equal(new Vector2(-2, -1), a.Waypoints(0)[^1]);
    }

    [Fact]
    public void Sliding_cannon_defaults_to_the_bottom_line()
    {
        // The position has to go as well as the type change: Valid's y of -3 lies outside the -5.4
        // to -4 that a sliding cannon may stand at, and a given position would hide the default.
        var json = With(o => { o["shooterType"] = "Up"; o.Remove("cannonPosition"); });
        var a = LevelLoader.Parse("Level_7.json", json);
        Assert.Equal(BallShooter.Type.Up, a.shooterType);
        Assert.Equal(Attacks.DefaultCannonPosition(BallShooter.Type.Up), a.cannonPosition);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        // The line break after the comment is needed, because quad follows on the same line and
        // would otherwise be commented out. The second change leaves a trailing comma inside the
        // path's node list.
        var json = Valid.Replace("\"score\": 3000,", "\"score\": 3000, // target\n").Replace("[-2, -1]]", "[-2, -1],]");
        Assert.Equal(3000, LevelLoader.Parse("Level_7.json", json).score);
    }

    [Fact]
    public void Files_on_disk_load_by_number_and_failures_do_not_throw_from_TryLoad()
    {
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        // The finally block removes the directory even when an assertion fails halfway.
        try
        {
            File.WriteAllText(Path.Combine(dir, "Level_1.json"), Valid);
            File.WriteAllText(Path.Combine(dir, "Level_2.json"), "{ not json");
            File.WriteAllText(Path.Combine(dir, "Level_12.json"), Valid);
            // Neither this name nor the next counts as a level: x is not a number, and 03 has a
            // leading zero.
            File.WriteAllText(Path.Combine(dir, "Level_x.json"), Valid);
            File.WriteAllText(Path.Combine(dir, "Level_03.json"), Valid);

            // The order is by number, since sorting as text would put 12 before 2. Level 2 is
            // listed although its content is broken, so a listed number is no promise that the
            // level loads.
            Assert.Equal([1, 2, 12], LevelLoader.LevelNumbers(dir));
            Assert.Equal(3000, LevelLoader.Load(dir, 1).score);

            // On failure TryLoad returns false with a null level and hands over the exception that
            // Load would throw, so callers can show its message.
            Assert.False(LevelLoader.TryLoad(dir, 2, out var none, out var bad));
            Assert.Null(none);
            Assert.StartsWith("Level_2.json: is not valid JSON", bad.Message);

            // A missing file takes the same route as an unreadable one, with its own message.
            Assert.False(LevelLoader.TryLoad(dir, 5, out _, out var missing));
            Assert.StartsWith("Level_5.json: file not found", missing.Message);

            // Zero is refused for its number, with a message that says more than a missing file
            // would.
            var zero = Assert.Throws<LevelLoadException>(() => LevelLoader.Load(dir, 0));
            Assert.Contains("levels start at 1", zero.Message);

            Assert.True(LevelLoader.TryLoad(dir, 12, out var twelve, out _));
            Assert.Equal(0.6f, twelve.speed);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Levels_directory_is_found_from_below_it()
    {
        var root = Directory.CreateTempSubdirectory("tree-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(root, "content", "levels")).FullName;
            // The start folder is three levels below root, and content stands beside bin, so the
            // search must climb to root before it can see content/levels.
            var deep = Directory.CreateDirectory(Path.Combine(root, "bin", "Debug", "net10.0")).FullName;
            Assert.Equal(levels, LevelLoader.FindLevelsDirectory(deep));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
