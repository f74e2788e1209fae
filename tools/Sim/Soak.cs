using System.Diagnostics;
using VornBlast.Engine;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Sim;

/// <summary>
/// Plays random levels with random seeds for a while, with the autoplayer, and checks the
/// invariants after every frame. The first violation (or crash) ends it with the level, seed
/// and frame to replay it: <c>--level L --seed K --autoplay --invariants</c>.
/// </summary>
public static class Soak
{
    public static int Run(SimOptions o, string levelsDir, TextWriter stdout, TextWriter stderr)
    {
        var levels = LevelLoader.LevelNumbers(levelsDir);
        if (levels.Count == 0)
        {
            stderr.WriteLine($"sim: no level files in {levelsDir}");
            return 2;
        }
        ulong master = o.seedGiven ? o.seed : (ulong)Environment.TickCount64;
        var pick = new Rng(master);
        var watch = Stopwatch.StartNew();
        double budgetMs = o.soakMinutes!.Value * 60_000.0;
        int runs = 0;
        long frames = 0;
        while (watch.Elapsed.TotalMilliseconds < budgetMs)
        {
            int level = levels[pick.Range(0, levels.Count)];
            ulong seed = pick.NextUInt();
            if (!LevelLoader.TryLoad(levelsDir, level, out _, out var error))
            {
                stderr.WriteLine("sim: " + error.Message);
                return 2;
            }
            try
            {
                var r = LevelRun.Run(level, seed, o.seconds, autoplay: true, new Invariants(),
                    () => watch.Elapsed.TotalMilliseconds >= budgetMs, player: o.player, levelsDir: levelsDir);
                frames += r.frames;
                runs++;
            }
            catch (RunFailure f)
            {
                stderr.WriteLine($"soak: violation at level {f.level} seed {f.seed} frame {f.frame}: {f.what}");
                string who = o.player == PlayerProfile.Bot ? "" : $" --player {o.player.name}";
                stderr.WriteLine($"soak: replay with --level {f.level} --seed {f.seed} --autoplay{who} --invariants --seconds {o.seconds}");
                return 1;
            }
        }
        // memory that stays in use once the runs are over, and the most the process ever held
        string liveMb = (GC.GetTotalMemory(forceFullCollection: true) / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        long peakMb = Process.GetCurrentProcess().PeakWorkingSet64 >> 20;
        stdout.WriteLine($"{{\"soakSeed\":{master},\"runs\":{runs},\"frames\":{frames},\"liveMB\":{liveMb},\"peakRssMB\":{peakMb},\"wallMs\":{watch.ElapsedMilliseconds}}}");
        return 0;
    }
}
