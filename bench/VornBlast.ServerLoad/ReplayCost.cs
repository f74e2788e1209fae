using System.Diagnostics;
using VornBlast.Tests.Shared;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Replays;

namespace VornBlast.ServerLoad;

/// <summary>
/// What the server's replay check costs: honest runs played by a scripted person (levels 1, 8
/// and 22 and tournament runs of level 1, frames of changing length), each played back the way
/// the verifier does, one at a time on this thread. Prints the seconds of CPU one minute of play
/// costs (median over the runs) and so how many players, each playing without a pause, one
/// core keeps verified.
/// </summary>
public static class ReplayCost
{
    public static void Run(int runsPerLevel)
    {
        var cases = new List<(int level, bool tournament)>();
        foreach (var (level, tournament) in new[] { (1, true), (1, false), (8, false), (22, false) })
            for (int i = 0; i < runsPerLevel; i++) cases.Add((level, tournament));
        var rows = new List<(int level, bool tournament, double played, double cpu, string outcome)>();
        int seed = 1;
        foreach (var (level, tournament) in cases)
        {
            var start = LevelStartState.FromSeed((ulong)(1000 + seed), tournament ? [2, 2, 2, 2, 2] : null);
            var run = PlayedRuns.FromStart(level, start, tournament, bot: false, seed: seed++);
            ReplayPlayer.Play(run.replay); // warm
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            var r = ReplayPlayer.Play(run.replay);
            var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            if (!r.reproduced) Console.WriteLine($"level {level}: did not reproduce: {r.message}");
            rows.Add((level, tournament, run.replay.PlayedSeconds(), Math.Min(used, wall.Elapsed.TotalSeconds * Environment.ProcessorCount), r.outcome));
            Console.WriteLine($"level {level,2}{(tournament ? " tournament" : "           ")}  {run.replay.PlayedSeconds(),6:0.0} s of play  {run.replay.frames.Count,6} frames  {r.outcome,-7}  check {wall.Elapsed.TotalMilliseconds,7:0} ms wall");
        }
        var perMinute = rows.Select(r => r.cpu / (r.played / 60)).Order().ToArray();
        double median = perMinute[perMinute.Length / 2];
        Console.WriteLine($"replay check: median {median:0.000} s of CPU per minute of play over {rows.Count} honest runs " +
                          $"(min {perMinute[0]:0.000}, max {perMinute[^1]:0.000}); one core keeps {60 / median:0} players verified who play without a pause");
    }
}
