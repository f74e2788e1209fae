/*
 * Feeds DesktopOptions.Load with generated settings text, arguments and one environment variable,
 * and accepts two outcomes: options with a speed in range, or a DesktopOptionsException with a
 * message. Another exception type escapes the case and fails the run.
 */
using System.Collections;
using CsCheck;
using VornBlast.Desktop.App;
using VornBlast.Fuzzing;

namespace VornBlast.Desktop.Tests.Fuzz;

/// <summary>Generated settings files, environment and flags: the desktop's options load or are
/// refused with a <see cref="DesktopOptionsException"/> that says what is wrong, never anything else.</summary>
public sealed class SettingsFuzz
{
    private static readonly string[] Samples =
    [
        """{ "Level": 3, "Seed": 5, "Backend": "http://json.example:1", "Server": { "Backend": { "TitleId": "T1" } } }""",
        """{ "Speed": 2, "Scene": "map", "QuitAfter": 1.5, "Fullscreen": true, "Link": "vornblast://zbd/callback?code=a" }""",
        """{ "RateAddress": "https://example.org/rate", "DataDir": "/tmp/x", "Dev": { "SetRuby": 5, "SetUnlockLevel": 20 } }""",
    ];

    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "-1", "0", "1e308", "NaN", "2147483648", "\"Level\"", "\"Speed\"",
        "\"Scene\"", "\"Seed\"", "\"QuitAfter\"", "\"Backend\"", "\"Link\"", "ftp://x", "http://", "::", "\\u0000", "\\uD800", "/*", "*/", "//",
    ];

    private static readonly string[] Flags =
    [
        "--backend", "--level", "--seed", "--quit-after", "--speed", "--scene", "--link", "--replay", "--press", "--set-ruby",
        "--screenshot", "--data-dir", "--stats", "--help", "-x", "--", "--level=", "--speed=99", "--scene=home",
    ];

    /// <summary>
    /// Fixed inputs handed to the run beside the generated ones, such as a flag with no value after
    /// it and a byte order mark before broken JSON.
    /// </summary>
    private static readonly (string Json, string[] Args)[] Findings =
    [
        ("""{ "Level": 1e308 }""", []),
        ("""{ "Seed": "" }""", ["--seed"]),
        ("\uFEFF{", ["--level", "-2147483648"]),
    ];

    [Fact]
    public void Settings_files()
    {
        var root = Path.Combine(Path.GetTempPath(), "vb-settings-fuzz-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        // One folder per thread: each case overwrites appsettings.json, so cases running at the
        // same time must not share it.
        var folders = new ThreadLocal<string>(() => Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N")[..8])).FullName);
        // The weights 2, 1 and 1 make half the arguments known flags, a quarter free text and a
        // quarter integers, so flags are often followed by a number.
        var arg = Gen.Frequency((2, Gen.Int[0, Flags.Length - 1].Select(i => Flags[i])), (1, Gen.String), (1, Gen.Int.Select(i => i.ToString())));
        try
        {
            FuzzRun.Run("settings", Findings, Gen.Select(FuzzRun.TextLike(Samples, Pieces), arg.Array[0, 6]), x =>
            {
                var dir = folders.Value!;
                File.WriteAllText(Path.Combine(dir, "appsettings.json"), x.Item1);
                // With four or more arguments the fourth also serves as the level from the
                // environment, so odd text arrives by that way too.
                var env = new Hashtable { ["VORNBLAST__LEVEL"] = x.Item2.Length > 3 ? x.Item2[3] : "2" };
                try
                {
                    var o = DesktopOptions.Load(x.Item2, dir, env, _ => { });
                    // Holds for whatever loads, even when the arguments contain --speed=99.
                    Assert.InRange(o.Speed, 1, 8);
                }
                catch (DesktopOptionsException e)
                {
                    Assert.False(string.IsNullOrWhiteSpace(e.Message));
                }
            }, x => $"{x.Item1} | {string.Join(' ', x.Item2)}");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
