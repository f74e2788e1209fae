using BenchmarkDotNet.Running;
using VornBlast.Bench;

// dotnet run -c Release --project bench/VornBlast.Bench -- --filter '*'
// dotnet run -c Release --project bench/VornBlast.Bench -- --quick   (a rough figure in seconds)
// dotnet run -c Release --project bench/VornBlast.Bench -- --table [--soak-minutes M]   (every figure against its goal)
if (args.Length > 0 && args[0] == "--table") return Table.Run(args);
if (args.Length > 0 && args[0] == "--quick")
{
    QuickCheck.Run();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
