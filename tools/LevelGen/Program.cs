// Writes the campaign's level files and prints its difficulty table.
// The JSON files are the source of truth: rerunning this overwrites hand edits.
// Usage: dotnet run --project tools/LevelGen -- <levels folder> [--table] [--scores FILE] [--curve FILE] [--tune CHECK]
// Score targets come from the bot's won scores (tools/LevelGen/win-scores.txt, written by the
// simulator's level check on the tuning seeds); a level without them gets about 50 points a ball.
// Each level's ease comes from tools/LevelGen/curve.txt; --tune CHECK first moves every ease
// towards the curve's target from a level check's output (scripts/tune-levels runs the loop).
using System.Numerics;
using VornBlast.LevelGen;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Levels;

const string USAGE = "usage: LevelGen <levels folder> [--table] [--scores FILE] [--curve FILE] [--tune CHECK]";
if (args.Length < 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine(USAGE);
    return 2;
}
string dir = args[0];
bool tableOnly = args.Contains("--table");
int at = Array.IndexOf(args, "--scores");
if (at >= 0 && at + 1 >= args.Length)
{
    Console.Error.WriteLine("--scores needs a file\n" + USAGE);
    return 2;
}
string scoresPath = at >= 0 ? args[at + 1] : Path.Combine("tools", "LevelGen", "win-scores.txt");
Dictionary<int, List<int>> wonScores = [];
if (File.Exists(scoresPath))
{
    try { wonScores = ScoreTargets.Read(scoresPath); }
    catch (FormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}
else if (at >= 0)
{
    Console.Error.WriteLine($"no such file: {scoresPath}");
    return 2;
}
string? Option(string name)
{
    int i = Array.IndexOf(args, name);
    if (i < 0) return null;
    if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a file");
    return args[i + 1];
}
string curvePath, tunePath;
try
{
    curvePath = Option("--curve") ?? Path.Combine("tools", "LevelGen", "curve.txt");
    tunePath = Option("--tune") ?? "";
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message + "\n" + USAGE);
    return 2;
}
try
{
    if (File.Exists(curvePath)) Difficulty.Ease = Curve.Read(curvePath);
    if (tunePath != "")
    {
        var measured = Curve.ReadCheck(tunePath);
        Difficulty.Ease = Curve.Tune(Difficulty.Ease, measured);
        Curve.Write(curvePath, Difficulty.Ease);
        Console.Error.WriteLine($"moved the ease of {measured.Count} levels towards the curve; wrote {curvePath}");
    }
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
Directory.CreateDirectory(dir);

int failed = 0;
Console.WriteLine("| Level | Paths | Shape | Shooter | Theme | Speed | Waves | Balls per wave | Colours | Specials |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
for (int level = 1; level <= Campaign.LEVELS; level++)
{
    var plan = Campaign.Plan(level);
    int paths = plan.Paths.Count;
    float shortest = plan.Paths.Min(p => PathLength(PathSmoothing.Smooth(p)));
    var waves = Waves.Build(level, paths, plan.Shooter, shortest);
    int totalBalls = paths * waves.Sum(w => w.IsRandom ? (w.ballFrom + w.ballTo) / 2 : WaveString.Tokens(w.listBalls).Length);
    var attacks = new Attacks
    {
        speed = Difficulty.Speed(level, paths, plan.Shooter),
        numPaths = paths,
        numColors = Difficulty.NumColors(level),
        maxSameBalls = Difficulty.MaxSameBalls(level),
        sameBallCoef = Difficulty.SameBallCoef(level),
        itemConfig = Difficulty.Items(level),
        attacks = waves,
        shooterType = plan.Shooter,
        cannonPosition = plan.Cannon,
        quad = Campaign.Theme(level),
        paths = plan.Paths.Select(p => (IReadOnlyList<Vector2>)p.Select(Round).ToList()).ToList(),
        score = (wonScores.TryGetValue(level, out var won) ? ScoreTargets.FromWins(won) : null) ?? Difficulty.Score(totalBalls),
    };
    string json = LevelWriter.Write(attacks);
    string name = LevelLoader.FileName(level);
    try
    {
        // What is written must be exactly what the game accepts.
        LevelLoader.Parse(name, json);
        if (!tableOnly) File.WriteAllText(Path.Combine(dir, name), json);
    }
    catch (LevelLoadException e)
    {
        Console.Error.WriteLine(e.Message);
        failed++;
    }
    float length = attacks.paths.Select((_, k) => PathLength(attacks.Waypoints(k))).Min();
    int minLen = waves.Min(w => w.IsRandom ? w.ballFrom : WaveString.Tokens(w.listBalls).Length);
    int maxLen = waves.Max(w => w.IsRandom ? w.ballTo : WaveString.Tokens(w.listBalls).Length);
    Console.WriteLine($"| {level} | {paths} | {plan.Shape} ({length:0} long) | {plan.Shooter} | {attacks.quad} | {attacks.speed:0.00} | {waves.Count} | {minLen}–{maxLen} | {attacks.numColors} | {plan.Specials} |");
}
return failed == 0 ? 0 : 1;

static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

static float PathLength(List<Vector2> w)
{
    float s = 0;
    for (int i = 1; i < w.Count; i++) s += Vector2.Distance(w[i - 1], w[i]);
    return s;
}
