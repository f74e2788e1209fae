using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Recording;

namespace VornBlast.Sim;

/// <summary>
/// The simulator's command line: one level run as JSON, a soak of random runs, or the level check.
/// Exit codes: 0 done, 1 a check failed, 2 bad input (options or level files), 3 the game crashed.
/// </summary>
public static class SimCli
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var o = SimOptions.Parse(args);
            if (o.help)
            {
                stdout.WriteLine(SimOptions.USAGE);
                stdout.WriteLine(SimOptions.OPTIONS);
                return 0;
            }
            string levelsDir = o.levelsDir ?? LevelLoader.ShippedLevelsDirectory;
            if (o.soakMinutes != null) return Soak.Run(o, levelsDir, stdout, stderr);
            if (o.checkLevels) return LevelCheck.Run(o, levelsDir, stdout, stderr);
            if (o.replayPath is { } replayPath) return Replay(replayPath, levelsDir, stdout, stderr);

            int level = o.level!.Value;
            if (!LevelLoader.TryLoad(levelsDir, level, out _, out var error))
            {
                stderr.WriteLine("sim: " + error.Message);
                return 2;
            }
            var result = LevelRun.Run(level, o.seed, o.seconds, o.autoplay, o.invariants ? new Invariants() : null, boosters: o.boosters, recordTo: o.recordPath, player: o.player, levelsDir: levelsDir);
            stdout.WriteLine(result.ToJson());
            return 0;
        }
        catch (ReplayRefused e)
        {
            stderr.WriteLine("sim: " + e.Message);
            return 2;
        }
        catch (UsageException e)
        {
            stderr.WriteLine("sim: " + e.Message);
            stderr.WriteLine(SimOptions.USAGE);
            return 2;
        }
        catch (DirectoryNotFoundException e)
        {
            stderr.WriteLine("sim: " + e.Message);
            return 2;
        }
        catch (RunFailure f)
        {
            stderr.WriteLine("sim: " + f.Message);
            return f.InnerException == null ? 1 : 3;
        }
    }

    // prints what the replay yields; a replay that does not reproduce its recorded run still
    // prints, then says why on stderr and exits 1; one that cannot be read exits 2
    static int Replay(string path, string levelsDir, TextWriter stdout, TextWriter stderr)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"sim: cannot read {path}: {e.Message}");
            return 2;
        }
        if (bytes.Length > ReplayCodec.MAX_FILE_BYTES) throw new ReplayRefused($"The replay is larger than {ReplayCodec.MAX_FILE_BYTES} bytes.");
        var (run, check) = LevelRun.Replay(path, levelsDir);
        if (check.refused)
        {
            stderr.WriteLine("sim: " + check.message);
            return 2;
        }
        stdout.WriteLine(run.ToJson());
        if (check.reproduced) return 0;
        stderr.WriteLine("sim: the replay does not reproduce: " + check.message);
        return 1;
    }
}
