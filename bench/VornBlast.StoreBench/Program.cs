/*
 * Finds this assembly's benchmark classes by reflection; the arguments select which run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(VornBlast.StoreBench.SettingsStoreBench).Assembly).Run(args);
