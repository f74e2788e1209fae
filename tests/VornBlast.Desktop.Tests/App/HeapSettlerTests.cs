/*
 * Drives HeapSettler with a simulated count of allocated bytes and notes when it calls its settle
 * callback. Each Step stands for one frame, and the settler judges a frame by how far the count
 * has risen. It should settle once enough garbage has built up and QuietFrames quiet frames have
 * followed in a row.
 */
using VornBlast.Desktop.Diag;

namespace VornBlast.Desktop.Tests.App;

public sealed class HeapSettlerTests
{
    private const long KB = 1024, MB = 1024 * KB;

    /// <summary>A run as (frames, bytes each frame makes) stretches.</summary>
    public static TheoryData<string, (int Frames, long Bytes)[], int[]> Runs() => new()
    {
        // opening a scene: a second of heavy frames, then play
        { "a start-up burst settles once, half a second after it ends", [(60, 500 * KB), (200, 0)], [60 + HeapSettler.QuietFrames] },
        { "play that makes a little garbage every frame never settles", [(5000, 40 * KB)], [] },
        { "a burst too small to be worth a pause does not settle", [(10, 300 * KB), (200, 0)], [] },
        { "a burst interrupted by a busy frame waits for a full quiet stretch", [(40, 200 * KB), (20, 0), (1, 1 * MB), (100, 0)], [40 + 20 + 1 + HeapSettler.QuietFrames] },
        { "each scene opened later settles again", [(30, 1 * MB), (100, 0), (30, 1 * MB), (100, 0)], [30 + HeapSettler.QuietFrames, 160 + HeapSettler.QuietFrames] },
        { "small bursts add up across quiet stretches", [(3, 1 * MB), (100, 0), (3, 1 * MB), (100, 0)], [103 + 3 + HeapSettler.QuietFrames] },
    };

    /// <summary>
    /// Small bursts show the build-up: 3 MB is too little to settle at frame 103, but the next 3 MB
    /// makes 6, so it settles QuietFrames after frame 106.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Settles_after_bursts_once_frames_are_quiet(string run, (int Frames, long Bytes)[] stretches, int[] expected)
    {
        long allocated = 123 * MB; // whatever the process made before the loop
        var settledAt = new List<int>();
        int frame = 0;
        // Both lambdas capture the locals, so the settler reads the current total and the callback
        // notes the current frame.
        var settler = new HeapSettler(() => allocated, () => settledAt.Add(frame));
        foreach (var (frames, bytes) in stretches)
            for (int k = 0; k < frames; k++)
            {
                // Frame and total move before Step, so frames count from 1 and each step sees its
                // own frame's bytes.
                frame++;
                allocated += bytes;
                settler.Step();
            }
        Assert.True(expected.SequenceEqual(settledAt), $"{run}: settled at frames [{string.Join(", ", settledAt)}], expected [{string.Join(", ", expected)}]");
        Assert.Equal(expected.Length, settler.Settlings);
    }

    [Fact]
    public void Garbage_made_by_the_settling_itself_is_not_a_new_burst()
    {
        long allocated = 0;
        int settlings = 0;
        // The callback adds as much as the burst that set it off, so counting those bytes would
        // cause a second settling within the 1000 steps.
        var settler = new HeapSettler(() => allocated, () => { settlings++; allocated += 8 * MB; });
        allocated += 8 * MB;
        for (int k = 0; k < 1000; k++) settler.Step();
        Assert.Equal(1, settlings);
    }
}
