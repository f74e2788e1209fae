/*
 * Exercises how DesktopOptions.Load merges command-line flags, environment variables and an
 * appsettings.json file, and how it refuses bad values. The tests go through the Load helper,
 * which writes the file into a temporary folder, passes an environment table and collects
 * warnings. xUnit builds a new instance for each test case, so a settings file written by one case
 * is not seen by another. Within a single test the file stays on disk between calls. Refusals are
 * checked by the text of the DesktopOptionsException, because the message has to lead the user to
 * the source of the bad value.
 */
using System.Collections;
using VornBlast.Desktop.App;

namespace VornBlast.Desktop.Tests.App;

public sealed class DesktopOptionsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A null env becomes an empty table, so variables set on the machine are not what the test
    /// hands over. A null json writes nothing, but does not remove a file left by an earlier call
    /// in the same test.
    /// </summary>
    private DesktopOptions Load(string[] args, IDictionary? env = null, string? json = null, List<string>? warnings = null)
    {
        if (json is not null) File.WriteAllText(_dir.File("appsettings.json"), json);
        return DesktopOptions.Load(args, _dir.Path, env ?? new Hashtable(), w => warnings?.Add(w));
    }

    [Fact]
    public void Flags_beat_environment_which_beats_appsettings()
    {
        // Level is set here but not in the environment, so it shows that a lower source still
        // fills what a higher one leaves out. Seed and Backend are set in all three sources.
        const string json = """{ "Level": 3, "Seed": 5, "Backend": "http://json.example:1", "Server": { "Backend": { "TitleId": "T1" } } }""";
        // A double underscore separates the prefix from the key, and the key's case need not match
        // the file's. OTHER has no prefix and must do no harm.
        var env = new Hashtable { ["VORNBLAST__SEED"] = "6", ["VORNBLAST__BACKEND"] = "http://env.example:2", ["OTHER"] = "x" };

        var fromJson = Load([], json: json);
        Assert.Equal((3, 5, "http://json.example:1"), (fromJson.Level, fromJson.Seed, fromJson.Backend));

        var fromEnv = Load([], env, json);
        Assert.Equal((3, 6, "http://env.example:2"), (fromEnv.Level, fromEnv.Seed, fromEnv.Backend));

        var fromFlags = Load(["--seed", "9", "--backend=https://flag.example/", "--level", "4"], env, json);
        Assert.Equal((4, 9, "https://flag.example"), (fromFlags.Level, fromFlags.Seed, fromFlags.Backend));
        // A nested key with no property checked here is still reachable through Configuration,
        // with colons between its levels, even when flags and environment are also given.
        Assert.Equal("T1", fromFlags.Configuration["Server:Backend:TitleId"]);
    }

    [Fact]
    public void A_link_handed_over_at_start_is_kept_whole_for_the_game()
    {
        const string link = "http://127.0.0.1:40001/zbd/callback?code=abc&state=0f9e";
        Assert.Equal(link, Load(["--link", link]).Link);
        Assert.Null(Load([]).Link);
    }

    [Fact]
    public void Defaults_and_switches()
    {
        var none = Load([]);
        // LevelGiven tells a level that was asked for from the default of 1, which Level alone
        // cannot do.
        Assert.Equal((1, false, null, false, null), (none.Level, none.LevelGiven, none.Backend, none.Stats, none.QuitAfter));

        var o = Load(["--stats", "--quit-after", "2.5", "--screenshot", "a.png", "--data-dir", "/tmp/x", "--set-ruby", "40", "--clear-prefs"]);
        Assert.True(o.Stats);
        Assert.Equal(2.5, o.QuitAfter);
        // The limit in seconds and the limit in frames are separate options; setting one leaves
        // the other null.
        Assert.Null(o.QuitAfterFrames);
        Assert.Equal(120, Load(["--quit-after-frames", "120"]).QuitAfterFrames);
        Assert.Equal(("a.png", "/tmp/x"), (o.Screenshot, o.DataDir));
        Assert.Contains("--set-ruby", o.Args); // left for the game's development switches
    }

    /// <summary>
    /// Names match in any case, and a scene's number is accepted in place of its name.
    /// </summary>
    [Theory]
    [InlineData("home", 0)]
    [InlineData("MAP", 1)]
    [InlineData("level", 2)]
    [InlineData("2", 2)]
    public void Scenes_are_named_or_numbered(string scene, int index) =>
        Assert.Equal(index, Load(["--scene", scene]).Scene);

    [Fact]
    public void Unknown_flags_are_reported_and_ignored()
    {
        var warnings = new List<string>();
        // The misspelt flag's value must not end up anywhere: Level stays at its default of 1
        // instead of becoming 3.
        var o = Load(["--levle", "3"], warnings: warnings);
        Assert.Equal(1, o.Level);
        Assert.Contains(warnings, w => w.Contains("--levle"));
    }

    /// <summary>
    /// The second argument is a part of the expected message. The cases cover values out of range
    /// (0 and 9 for --speed, whose range is 1 to 8), text that does not parse, a missing value,
    /// NaN, and addresses that are not absolute http(s) ones.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "0" }, "--level")]
    [InlineData(new[] { "--level", "two" }, "--level")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after")]
    [InlineData(new[] { "--quit-after", "NaN" }, "--quit-after")]
    [InlineData(new[] { "--quit-after-frames", "0" }, "--quit-after-frames")]
    [InlineData(new[] { "--quit-after-frames", "2.5" }, "--quit-after-frames")]
    [InlineData(new[] { "--backend", "file:///etc/passwd" }, "--backend")]
    [InlineData(new[] { "--backend", "not a url" }, "--backend")]
    [InlineData(new[] { "--speed", "0" }, "--speed wants a whole number from 1 to 8")]
    [InlineData(new[] { "--speed", "9" }, "--speed wants a whole number from 1 to 8")]
    [InlineData(new[] { "--fullscreen=maybe" }, "--fullscreen wants true or false")]
    [InlineData(new[] { "--scene", "credits" }, "--scene")]
    [InlineData(new[] { "--link", "zbd/callback?code=x" }, "--link")]
    public void Bad_values_are_refused_with_a_message_naming_the_flag(string[] args, string expected)
    {
        var e = Assert.Throws<DesktopOptionsException>(() => Load(args));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// A null first column means no file is written, and a null second column means an empty
    /// environment. The names expected for file settings stop at "in " because the path that
    /// follows differs with each temporary folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> BadSettings => new()
    {
        // file, environment variable, its value → what the message names
        { """{ "Ads": { "LoadFailureRate": "lots" } }""", null, null, "\"Ads.LoadFailureRate\" in " },
        { """{ "Ads": { "DisplayFailureRate": 1.5 } }""", null, null, "\"Ads.DisplayFailureRate\" in " },
        { """{ "Ads": { "Enabled": "sometimes" } }""", null, null, "\"Ads.Enabled\" in " },
        { """{ "Fullscreen": "maybe" }""", null, null, "\"Fullscreen\" in " },
        { """{ "Services": { "Zebedee": "zebedee dot io" } }""", null, null, "\"Services.Zebedee\" in " },
        { """{ "Speed": 12 }""", null, null, "\"Speed\" in " },
        { null, "VORNBLAST__Ads__LoadFailureRate", "lots", "VORNBLAST__Ads__LoadFailureRate wants a number from 0 to 1" },
        { null, "VORNBLAST__FULLSCREEN", "maybe", "VORNBLAST__FULLSCREEN wants true or false" },
        { null, "VORNBLAST__Services__WalletService", "ftp://wallet", "VORNBLAST__Services__WalletService wants an http(s) address" },
        // the environment's bad value over the file's good one is the one named
        { """{ "Ads": { "LoadFailureRate": 0.5 } }""", "VORNBLAST__Ads__LoadFailureRate", "-1", "VORNBLAST__Ads__LoadFailureRate" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_in_the_file_or_the_environment_is_refused_naming_its_source(string? json, string? variable, string? value, string named)
    {
        var env = new Hashtable();
        // Hashtable throws on a null key, so the rows that only test the file must skip this.
        if (variable != null) env[variable] = value;
        var e = Assert.Throws<DesktopOptionsException>(() => Load([], env, json));
        Assert.Contains(named, e.Message);
        if (variable == null) Assert.Contains("appsettings.json", e.Message);
    }

    /// <summary>
    /// There is no assertion because a refused setting throws, which fails the test. The file is
    /// read from the test's output folder, so it has to be copied there by the build.
    /// </summary>
    [Fact]
    public void The_shipped_settings_are_valid() =>
        Load([], json: File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));

    [Fact]
    public void A_bad_value_is_refused_naming_where_it_came_from()
    {
        var env = Assert.Throws<DesktopOptionsException>(() => Load([], new Hashtable { ["VORNBLAST__LEVEL"] = "-3" }));
        Assert.Contains("VORNBLAST__LEVEL", env.Message);

        // Backend is valid here, so Level is the only value the message can be about.
        var file = Assert.Throws<DesktopOptionsException>(() => Load([], json: """{ "Level": "two", "Backend": "http://ok.example" }"""));
        Assert.Contains("\"Level\" in ", file.Message);
        Assert.Contains("appsettings.json", file.Message);
        // The user typed no flag, so a message naming one would send them to the wrong place.
        Assert.DoesNotContain("--level", file.Message);

        // the flag that overrides a bad file value is the one named
        var flag = Assert.Throws<DesktopOptionsException>(() => Load(["--seed", "x"], json: """{ "Seed": "y" }"""));
        // Both values are bad, so the start of the message shows which one was judged: the flag
        // replaced the file's "y" before the value was checked.
        Assert.StartsWith("--seed wants", flag.Message);
    }

    /// <summary>
    /// The three cases are a doubled comma, a file cut off in the middle and text that is not JSON.
    /// They fail before any single setting can be named, so the message names the file.
    /// </summary>
    [Theory]
    [InlineData("{ \"Level\": 3,, }")]
    [InlineData("{ \"Level\": ")]
    [InlineData("not json")]
    public void A_malformed_appsettings_file_is_refused_with_its_name(string json)
    {
        var e = Assert.Throws<DesktopOptionsException>(() => Load([], json: json));
        Assert.Contains("appsettings.json cannot be read", e.Message);
    }

    [Fact]
    public void A_flag_given_twice_keeps_its_last_value()
    {
        // The two spellings of --backend share one value, so the later one wins whichever form it
        // takes. Repeating a switch such as --stats leaves it on.
        var o = Load(["--level", "2", "--level", "3", "--stats", "--stats", "--backend=http://a.example", "--backend", "http://b.example"]);
        Assert.Equal((3, true, "http://b.example"), (o.Level, o.Stats, o.Backend));
    }

    [Fact]
    public void Help_is_asked_for_and_names_every_flag_as_the_readme_does()
    {
        Assert.True(Load(["--help"]).Help);
        Assert.True(Load(["-h"]).Help);
        Assert.False(Load([]).Help);
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // A new flag has to be added to both the help text and the README for this to pass. Names
        // without two leading dashes are skipped.
        foreach (var flag in DesktopOptions.FlagNames.Where(f => f.StartsWith("--", StringComparison.Ordinal)))
        {
            Assert.Contains(flag, DesktopOptions.HELP);
            // Only the opening backtick is matched, so the README may write a value after the flag
            // inside the same code span.
            Assert.Contains("`" + flag, readme);
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder holding the solution file, so the
    /// depth of the build output does not matter. Above the drive's root Parent is null, which ends
    /// the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VornBlast.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no VornBlast.sln above the test folder");
    }
}
