/*
 * Turns the command-line arguments into one immutable options record, or throws UsageException
 * with a message for the user. Parse walks the arguments from left to right and replaces the
 * record at each option, while small converters check each value's form and range. Rules between
 * options are checked only after the loop, so the order in which options are typed does not matter
 * to them. SimCli.Run calls Parse first and picks the run from the fields that are set; it answers
 * a UsageException with the message, the usage text and exit code 2.
 */
using System.Globalization;
using VornBlast.Game.Autoplay;

namespace VornBlast.Sim;

/// <summary>The command line of the simulator. Every mistake is a <see cref="UsageException"/> with a readable message.</summary>
public sealed record SimOptions
{
    /// <summary>
    /// Null means no --level was given. SimCli reads the value without a null check once soak,
    /// level check and replay are ruled out, and relies on Parse having refused an empty choice.
    /// </summary>
    public int? level { get; init; }
    /// <summary>
    /// Limits a single run. A soak applies it to each of its runs, while soakMinutes bounds them
    /// together.
    /// </summary>
    public float seconds { get; init; } = 300f;
    public ulong seed { get; init; } = 1;
    /// <summary>
    /// Tells an explicit --seed 1 from the default 1: without the flag, a soak seeds itself from
    /// the system tick count.
    /// </summary>
    public bool seedGiven { get; init; }
    public bool autoplay { get; init; }
    public bool invariants { get; init; }
    /// <summary>
    /// Doubles as the mode switch: any non-null value makes SimCli start a soak.
    /// </summary>
    public float? soakMinutes { get; init; }
    public bool checkLevels { get; init; }
    public int seeds { get; init; } = 20;
    /// <summary>The level check plays seeds base+1 … base+K, so a held-out set never overlaps the tuning one.</summary>
    public ulong seedBase { get; init; }
    /// <summary>Where the level check writes every won run's score, by level (for LevelGen).</summary>
    public string? scoresPath { get; init; }
    public int requireWins { get; init; }
    public bool writeDocs { get; init; }
    /// <summary>
    /// Null makes SimCli fall back to the shipped levels directory.
    /// </summary>
    public string? levelsDir { get; init; }
    public string? docsPath { get; init; }
    public int? jobs { get; init; }
    /// <summary>Every booster's count at the level start; null keeps a fresh install's stock.</summary>
    public int? boosters { get; init; }
    public bool help { get; init; }
    /// <summary>Where to write the run's replay (with --level).</summary>
    public string? recordPath { get; init; }
    /// <summary>A replay to play back instead of a level.</summary>
    public string? replayPath { get; init; }
    /// <summary>Who plays a run or a soak (with --autoplay): the perfect bot or a newcomer at human pace.</summary>
    public PlayerProfile player { get; init; } = PlayerProfile.Bot;
    /// <summary>Who plays the level check: a table each.</summary>
    public IReadOnlyList<PlayerProfile> players { get; init; } = [PlayerProfile.Bot, PlayerProfile.Newcomer];

    /// <summary>
    /// Printed on stderr after a usage mistake and on stdout with --help, there followed by
    /// OPTIONS.
    /// </summary>
    public const string USAGE =
        "usage: VornBlast.Sim --level N [--seconds S] [--seed K] [--autoplay [--player P]] [--invariants] [--boosters N] [--record FILE] [--levels-dir DIR]\n" +
        "       VornBlast.Sim --replay FILE [--levels-dir DIR]\n" +
        "       VornBlast.Sim --soak MINUTES [--seed K] [--seconds S] [--player P] [--levels-dir DIR]\n" +
        "       VornBlast.Sim --check-levels [--seeds K] [--seed-base B] [--players P,Q] [--scores FILE] [--seconds S] [--require-wins W] [--write-docs [--docs FILE]] [--jobs J] [--boosters N] [--levels-dir DIR]";

    /// <summary>
    /// The defaults quoted here are plain text, so they must be changed together with the property
    /// initialisers above. The closing quotes' indentation is stripped from each line, which leaves
    /// the options indented by two spaces.
    /// </summary>
    public const string OPTIONS = """

          --level N            play level N once and print the run as JSON
          --seconds S          stop a run after S simulated seconds (default 300)
          --seed K             seed of the run's random source (default 1)
          --autoplay           let the bot play
          --player P           who the bot plays as: bot (perfect aim, no delay; the default) or newcomer (human pace)
          --players P,Q        who plays the level check, a table each (default bot,newcomer); the first sets
                               the scores file, the fastest wins and --require-wins
          --invariants         check the chains' invariants after every frame
          --boosters N         start with N of every booster instead of a fresh install's stock
          --record FILE        write the run's replay to FILE
          --replay FILE        play a replay and print its run as JSON (exit 1 when it does not reproduce)
          --levels-dir DIR     read the level files from DIR
          --soak MINUTES       play random levels and seeds with the bot and the invariants
          --check-levels       play every level over K seeds and print the table
          --seeds K            how many seeds the level check plays (default 20)
          --seed-base B        the level check plays seeds B+1 … B+K (default 0)
          --scores FILE        write every won run's score by level to FILE (LevelGen reads it)
          --require-wins W     exit 1 when a level is won fewer than W times
          --write-docs         put the table into docs/LEVELS.md (or --docs FILE)
          --jobs J             runs side by side (default one per core)
          --help               print this and exit
        """;

    public static SimOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SimOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. With
            // "--level 5 --seed 9", i goes from 0 to 1 here and the loop then steps to 2, at
            // --seed.
            string Value()
            {
                if (i + 1 >= args.Count) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            // Only the matching arm runs, so flags consume no value. A repeated option overwrites
            // the earlier one, and the last wins.
            o = a switch
            {
                "--level" => o with { level = PositiveInt(a, Value()) },
                "--seconds" => o with { seconds = PositiveFloat(a, Value()) },
                "--seed" => o with { seed = Seed(Value()), seedGiven = true },
                "--autoplay" => o with { autoplay = true },
                "--invariants" => o with { invariants = true },
                "--soak" => o with { soakMinutes = PositiveFloat(a, Value()), autoplay = true, invariants = true },
                "--check-levels" => o with { checkLevels = true, autoplay = true },
                "--seeds" => o with { seeds = PositiveInt(a, Value()) },
                "--seed-base" => o with { seedBase = SeedBase(Value()) },
                "--scores" => o with { scoresPath = Value() },
                "--require-wins" => o with { requireWins = NonNegativeInt(a, Value()) },
                "--write-docs" => o with { writeDocs = true },
                "--docs" => o with { docsPath = Value() },
                "--levels-dir" => o with { levelsDir = Value() },
                "--jobs" => o with { jobs = PositiveInt(a, Value()) },
                "--boosters" => o with { boosters = NonNegativeInt(a, Value()) },
                "--record" => o with { recordPath = Value() },
                "--replay" => o with { replayPath = Value() },
                "--player" => o with { player = Profile(Value()) },
                "--players" => o with { players = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Profile).Distinct().ToList() },
                "--help" or "-h" => o with { help = true },
                _ => throw new UsageException($"unknown option {a}"),
            };
        }
        // Help skips the rules between options, but an unknown option or a malformed value has
        // already thrown in the loop.
        if (o.help) return o;
        if (o.replayPath != null)
        {
            if (o.level != null || o.soakMinutes != null || o.checkLevels || o.recordPath != null)
                throw new UsageException("--replay plays the level its file names; it goes with no other run");
            // Must return before the modes are counted: a replay is not among them, so the count
            // would be 0 and throw.
            return o;
        }
        if (o.recordPath != null && o.level == null) throw new UsageException("--record goes with --level N");
        // A level counts only when it stands alone. "--level 3 --soak 5" therefore gives 1, not 2,
        // and is caught by the second half of the condition below; --soak with --check-levels
        // gives 2.
        int modes = (o.level != null && o.soakMinutes == null && !o.checkLevels ? 1 : 0) + (o.soakMinutes != null ? 1 : 0) + (o.checkLevels ? 1 : 0);
        if (modes == 0) throw new UsageException("say what to run: --level N, --replay FILE, --soak MINUTES or --check-levels");
        if (modes > 1 || (o.level != null && (o.soakMinutes != null || o.checkLevels)))
            throw new UsageException("--level, --soak and --check-levels do not go together");
        // Reached by a value such as ",", whose empty entries the split drops.
        if (o.players.Count == 0) throw new UsageException("--players names nobody");
        // Equality passes: with the default 20 seeds, 20 required wins are accepted and 21
        // refused.
        if (o.requireWins > o.seeds) throw new UsageException($"--require-wins {o.requireWins} is more than --seeds {o.seeds}");
        return o;
    }

    static PlayerProfile Profile(string v) =>
        PlayerProfile.Named(v) ?? throw new UsageException($"--player wants bot or newcomer, not \"{v}\"");

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", " 5" and "1,000" are refused, as is
    /// 2147483648, which overflows int.
    /// </summary>
    static int PositiveInt(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new UsageException($"{name} wants a whole number above 0, not \"{v}\"");

    /// <summary>
    /// Needs no lower bound, because the digits-only style already refuses a minus sign; 0 is
    /// accepted.
    /// </summary>
    static int NonNegativeInt(string name, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n : throw new UsageException($"{name} wants a whole number, not \"{v}\"");

    /// <summary>
    /// Accepts a decimal point and an exponent in any locale, so "1e2" is 100. NaN fails the
    /// comparison with 0, and infinity fails IsFinite.
    /// </summary>
    static float PositiveFloat(string name, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && float.IsFinite(f)
            ? f : throw new UsageException($"{name} wants a number above 0, not \"{v}\"");

    /// <summary>
    /// The upper limit leaves headroom, so that base+K cannot wrap around for K up to 100,000.
    /// </summary>
    static ulong SeedBase(string v) =>
        ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s) && s <= ulong.MaxValue - 100_000
            ? s : throw new UsageException($"--seed-base wants a whole number, not \"{v}\"");

    /// <summary>
    /// Takes the whole ulong range, 0 included.
    /// </summary>
    static ulong Seed(string v) =>
        ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)
            ? s : throw new UsageException($"--seed wants a whole number, not \"{v}\"");
}

/// <summary>
/// A type of its own lets SimCli catch input mistakes apart from run failures, which exit with 1 or
/// 3.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
