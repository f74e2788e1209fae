using BenchmarkDotNet.Running;
using VornBlast.Bench;

// dotnet run -c Release --project bench/VornBlast.Bench -- --filter '*'
// dotnet run -c Release --project bench/VornBlast.Bench -- --quick   (a rough figure in seconds)
// dotnet run -c Release --project bench/VornBlast.Bench -- --table [--soak-minutes M]   (every figure against its goal)
if (args.Length > 0 && args[0] == "--table") return Table.Run(args);
// dotnet run -c Release --project bench/VornBlast.Bench -- --desktop-rows   (the table's desktop rows only: the player's package)
if (args.Length > 0 && args[0] == "--desktop-rows") return Table.DesktopOnly();
// dotnet run -c Release --project bench/VornBlast.Bench -- --chain-rows   (the table's chain rows only, one line)
if (args.Length > 0 && args[0] == "--chain-rows") return Table.ChainRows();
// dotnet bench/.../VornBlast.Bench.dll --frames N [--in-flight]   (N steady frames, nothing timed: for
// instruction counts under valgrind --tool=callgrind, where the machine is too busy for wall time)
if (args.Length > 1 && args[0] == "--frames")
{
    var bench = new FrameBench { inFlight = args.Contains("--in-flight") };
    bench.Setup();
    for (int i = 0, n = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture); i < n; i++) bench.Frame();
    bench.Cleanup();
    return 0;
}
if (args.Length > 0 && args[0] == "--quick")
{
    QuickCheck.Run();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
