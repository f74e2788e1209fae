using VornBlast.Sim;

namespace VornBlast.Game.Tests.Chain;

/// <summary>Level state, settings and events belong to the game host: two hosts playing at the
/// same time on two threads do not reach into each other.</summary>
public sealed class HostsSideBySideTests
{
    static string Report(int level, ulong seed) =>
        LevelRun.Run(level, seed, 240, autoplay: true) with { wallMs = 0 } is var r ? r.ToJson() : "";

    [Theory]
    // two different levels each time; 18 runs two paths
    [InlineData(3, 2UL, 8, 1UL)]
    [InlineData(18, 4UL, 27, 3UL)]
    public void Two_level_hosts_on_two_threads_finish_as_they_do_alone(int levelA, ulong seedA, int levelB, ulong seedB)
    {
        string aloneA = Report(levelA, seedA);
        string aloneB = Report(levelB, seedB);

        using var start = new Barrier(2);
        string? sideA = null, sideB = null;
        var a = new Thread(() => { start.SignalAndWait(); sideA = Report(levelA, seedA); });
        var b = new Thread(() => { start.SignalAndWait(); sideB = Report(levelB, seedB); });
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.DoesNotContain("\"running\"", aloneA + aloneB); // both play to the end
        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
    }
}
