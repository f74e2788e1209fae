using BenchmarkDotNet.Running;
using VornBlast.Bench;

// dotnet run -c Release --project bench/VornBlast.Bench -- --filter '*'
// dotnet run -c Release --project bench/VornBlast.Bench -- --quick   (a rough figure in seconds)
if (args.Length > 0 && args[0] == "--quick")
{
    QuickCheck.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
