using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace VornBlast.Bench;

/// <summary>
/// Every performance figure of the game in one run, as a table against its goal: the chain
/// frames here in process (with the arc-length kernel beside them as the floor), the
/// simulator as a fresh process and warm (soak), and the desktop under the display in
/// DISPLAY (level 50 with the autoplayer, the map). Each figure is the median of a few runs;
/// the machine's load is printed with them, since timings on a shared machine move.
/// </summary>
internal static class Table
{
    const int REPEATS = 5;

    /// <summary>The chain rows alone, for comparing builds: the steady frame timed in short blocks,
    /// each right after a block of the kernel, so that every figure has the host's speed at that
    /// moment beside it (a shared host's speed moves by two between seconds and between processes).
    /// Prints the medians, and the steady median over the blocks whose kernel ran at the host's
    /// fast speed (within 20 % of the quickest block), the figure that compares across processes, and
    /// the median ratio of each block's steady frame to its kernel (rougher: the two slow down differently).</summary>
    public static int ChainRows()
    {
        string before = Load();
        var scene = new ChainScene();
        var kernel = new ArcKernel(scene);
        VornBlast.Game.Scenes.LevelScene.ResetStatics();
        WarmUp.Until(() => kernel.Frame(ChainScene.FRAME, ChainScene.LEVEL_SPEED), 5000);
        var bench = new FrameBench();
        bench.Setup();
        WarmUp.Until(bench.Frame);
        const int BLOCKS = 40, N = 2000;
        var pairs = new List<(double kernel, double steady)>();
        long bytes = 0;
        for (int r = 0; r < BLOCKS; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < N * 4; i++) kernel.Frame(ChainScene.FRAME, ChainScene.LEVEL_SPEED);
            double k = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (N * 4);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < N; i++) bench.Frame();
            double f = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / N;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            pairs.Add((k, f));
        }
        bench.Cleanup();
        GC.KeepAlive(kernel.Sample);
        var (flight, flightBytes) = Frames(inFlight: true);
        double quickest = pairs.Min(p => p.kernel);
        var fast = pairs.Where(p => p.kernel <= quickest * 1.2).Select(p => p.steady).ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"steady {Median(pairs.Select(p => p.steady).ToList()):0.00} µs {bytes / (double)(BLOCKS * N):0} B | fast-spell steady {Median(fast):0.00} µs ({fast.Count} of {BLOCKS} blocks, kernel ≤ {quickest * 1.2:0.00}) | kernel {Median(pairs.Select(p => p.kernel).ToList()):0.00} µs | steady/kernel {Median(pairs.Select(p => p.steady / p.kernel).ToList()):0.0} | in flight {flight:0.00} µs {flightBytes:0} B | load {before} -> {Load()}"));
        return 0;
    }

    public static int Run(string[] args)
    {
        double soakMinutes = 1;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--soak-minutes") soakMinutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        string root = RepoRoot();
        string work = Directory.CreateTempSubdirectory("vb-table-").FullName;
        try
        {
            Console.WriteLine($"load before: {Load()}");
            var rows = new List<(string what, string now, string goal)>();

            var (steady, steadyBytes) = Frames(inFlight: false);
            var (flight, flightBytes) = Frames(inFlight: true);
            double kernel = Kernel();
            rows.Add(("steady chain frame, 2 × 120 balls (bench)", $"{steady:0.0} µs, {steadyBytes:0} B (kernel {kernel:0.0} µs)", "≤ 10 µs, 0 B"));
            rows.Add(("frame with a shot in flight", $"{flight:0.0} µs, {flightBytes:0} B", "≤ 20 µs"));

            // the native simulator (no runtime start, no JIT): the form one-level runs are meant for
            string sim = Publish(root, work, "tools/Sim/VornBlast.Sim.csproj", "sim", Build.Native);
            string levels = Path.Combine(root, "content", "levels");
            var cold = new List<double>();
            double simulated = 0;
            for (int r = 0; r < REPEATS; r++)
            {
                var watch = Stopwatch.StartNew();
                var json = RunJson(Path.Combine(sim, "VornBlast.Sim"), ["--level", "50", "--seed", "1", "--autoplay", "--levels-dir", levels], null);
                watch.Stop();
                simulated = json.GetProperty("simulatedSeconds").GetDouble();
                cold.Add(simulated / watch.Elapsed.TotalSeconds);
            }
            rows.Add(("simulator, level 50 with the autoplayer, whole process", $"{Median(cold):0} × real time", "≥ 1,000 ×"));

            // a long run is faster on the JIT's code, tuned to what it runs (the native build is ~20 % slower warm)
            string warmSim = Publish(root, work, "tools/Sim/VornBlast.Sim.csproj", "sim-r2r", Build.ReadyToRun);
            var soak = RunJson(Path.Combine(warmSim, "VornBlast.Sim"),
                ["--soak", soakMinutes.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--seconds", "240", "--levels-dir", levels], null);
            double warm = soak.GetProperty("frames").GetDouble() / 60.0 / (soak.GetProperty("wallMs").GetDouble() / 1000.0);
            rows.Add(("simulator, warm (soak)", $"{warm:0} × real time", "≥ 2,000 ×"));

            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) rows.AddRange(DesktopRows(root, work));
            else Console.WriteLine("no DISPLAY: the desktop rows are left out");

            rows.Add(($"soak: memory over {soakMinutes:0.#} min", $"{soak.GetProperty("liveMB").GetDouble():0.0} MB live at the end, peak {soak.GetProperty("peakRssMB").GetDouble():0} MB resident", "flat"));

            Console.WriteLine($"load after: {Load()}");
            Print(rows);
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The desktop rows alone (the player's package under the display in DISPLAY), as the table prints them.</summary>
    public static int DesktopOnly()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("the desktop rows need a display (DISPLAY)");
            return 2;
        }
        string work = Directory.CreateTempSubdirectory("vb-table-").FullName;
        try
        {
            Console.WriteLine($"load before: {Load()}");
            var rows = DesktopRows(RepoRoot(), work);
            Console.WriteLine($"load after: {Load()}");
            Print(rows);
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    static List<(string what, string now, string goal)> DesktopRows(string root, string work)
    {
        // The desktop is measured as it ships: the player's package (the native build), unpacked into a clean folder.
        string exe = Path.Combine(Package(root, work), "VornBlast.Desktop");
        var level = Desktop(exe, work, ["--level", "50", "--autoplay", "--quit-after", "30", "--stats"]);
        var map = Desktop(exe, work, ["--scene", "map", "--set-unlock-level", "50", "--quit-after", "10", "--stats"]);
        return
        [
            ("desktop (the player's package), level 50 with the autoplayer: work per frame p99", $"{Median(level, "workP99Ms"):0.0} ms", "≤ 3 ms"),
            ("desktop, same run: frame time p99 under Xvfb", $"{Median(level, "p99Ms"):0.00} ms", "≤ 16.7 ms"),
            ("desktop: process start to first drawn frame", $"{Median(level, "firstFrameMs") / 1000:0.00} s", "≤ 0.8 s"),
            ("desktop: peak resident memory, level 50 / map", $"{Median(level, "peakRssMB"):0} / {Median(map, "peakRssMB"):0} MB", "≤ 200 MB"),
        ];
    }

    static void Print(List<(string what, string now, string goal)> rows)
    {
        Console.WriteLine();
        Console.WriteLine("| What | Now | Goal |");
        Console.WriteLine("|---|---|---|");
        foreach (var (what, now, goal) in rows) Console.WriteLine($"| {what} | {now} | {goal} |");
    }

    static (double us, double bytes) Frames(bool inFlight)
    {
        var times = new List<double>();
        double bytes = 0;
        var bench = new FrameBench { inFlight = inFlight };
        bench.Setup();
        WarmUp.Until(bench.Frame);
        for (int r = 0; r < REPEATS; r++)
        {
            const int N = 5000;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < N; i++) bench.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / N);
            bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)N;
        }
        bench.Cleanup();
        return (Median(times), bytes);
    }

    static double Kernel()
    {
        var scene = new ChainScene();
        var kernel = new ArcKernel(scene);
        VornBlast.Game.Scenes.LevelScene.ResetStatics();
        WarmUp.Until(() => kernel.Frame(ChainScene.FRAME, ChainScene.LEVEL_SPEED), 5000);
        var times = new List<double>();
        for (int r = 0; r < REPEATS; r++)
        {
            const int N = 20000;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < N; i++) kernel.Frame(ChainScene.FRAME, ChainScene.LEVEL_SPEED);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / N);
        }
        GC.KeepAlive(kernel.Sample);
        return Median(times);
    }

    static List<JsonElement> Desktop(string exe, string work, string[] args)
    {
        var runs = new List<JsonElement>();
        for (int r = 0; r < 3; r++)
        {
            string data = Directory.CreateDirectory(Path.Combine(work, $"data-{Guid.NewGuid():N}")).FullName;
            runs.Add(RunJson(exe, ["--data-dir", data, .. args], lastLine: true));
        }
        return runs;
    }

    static double Median(List<JsonElement> runs, string field) => Median(runs.Select(j => j.GetProperty(field).GetDouble()).ToList());

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    static JsonElement RunJson(string exe, string[] args, bool? lastLine)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + exe);
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} exited {p.ExitCode}: {err.Result}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('{')).ToList();
        return JsonDocument.Parse(lines[^1]).RootElement.Clone();
    }

    enum Build { Jit, ReadyToRun, Native }

    static string Publish(string root, string work, string project, string name, Build build)
    {
        string output = Path.Combine(work, name);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "quiet" }) psi.ArgumentList.Add(a);
        string[] extra = build switch
        {
            Build.ReadyToRun => ["-r", RuntimeId(), "--self-contained", "false", "-p:PublishReadyToRun=true"],
            Build.Native => ["-r", RuntimeId(), "-p:PublishAot=true"],
            _ => [],
        };
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed");
        return output;
    }

    /// <summary>Makes the player's archive with scripts/package.sh and unpacks it into a folder of its own; returns the game's folder.</summary>
    static string Package(string root, string work)
    {
        string archives = Path.Combine(work, "package"), unpacked = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(unpacked);
        string archive = Tool(root, Path.Combine(root, "scripts", "package.sh"), [archives]).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
        Tool(root, "tar", ["-xzf", archive, "-C", unpacked]);
        return Path.Combine(unpacked, "vorn-blast");
    }

    static string Tool(string root, string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = root };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + file);
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} exited {p.ExitCode}");
        return output;
    }

    static string RuntimeId() => System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VornBlast.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
