/*
 * Plays recorded runs back through the two consumers of a replay, the simulator and the server's
 * ReplayVerifier, and compares both with the live run. RecordedRuns.Play supplies the run, its
 * file bytes and the figures that serve as the expected result. The tests then change the replay
 * with record copies, encode it again with ReplayCodec.Write and submit it. A claimed score
 * carries no weight in the verdict, while the frames, the tournament flag and the total length do.
 */
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using VornBlast.Engine;
using VornBlast.Server.Replays;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Replays;

namespace VornBlast.Game.Tests.Replays;

/// <summary>
/// A run recorded in the game loop plays back to the same score, ending and length in the
/// simulator and on the server's checker; an edited replay yields what its frames really
/// yield; a damaged or hostile file is refused with a reason, never a crash.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// verifier and Dispose ends it.
    /// </summary>
    readonly ReplayVerifier verifier = new(new ReplayOptions { Workers = 2, QueueLimit = 8 }, new TournamentClock(), NullLogger<ReplayVerifier>.Instance);

    public void Dispose() => verifier.Dispose();

    public static TheoryData<int, ulong> Runs => new() { { 1, 2 }, { 8, 3 }, { 15, 1 }, { 22, 4 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_recorded_run_plays_back_the_same_in_the_simulator_and_on_the_server(int level, ulong seed)
    {
        var live = RecordedRuns.Play(level, seed);
        Assert.Equal(live.frames, live.replay.frames.Count);
        Assert.Equal((live.score, live.outcome), (live.replay.claimedScore, live.replay.claimedOutcome));

        var path = Path.Combine(Path.GetTempPath(), $"vb-replay-{Guid.NewGuid():N}.vbr");
        File.WriteAllBytes(path, live.file);
        try
        {
            // The simulator takes a path, not bytes, so the recording goes through a uniquely
            // named temporary file that is deleted even when an assertion fails.
            var (sim, check) = Sim.LevelRun.Replay(path);
            Assert.True(check.reproduced, check.message);
            Assert.Equal((live.score, live.outcome, live.frames), (sim.score, sim.outcome, sim.frames));
        }
        finally { File.Delete(path); }

        var verdict = await verifier.VerifyAsync(live.file);
        Assert.True(verdict.Accepted, verdict.Message);
        Assert.Equal((live.score, live.outcome, live.frames, level), (verdict.Score, verdict.Outcome, verdict.Frames, verdict.Level));
    }

    [Fact]
    public async Task A_higher_claimed_score_is_checked_to_the_score_the_frames_yield()
    {
        var live = RecordedRuns.Play(1, 2);
        // Only the claim is multiplied by ten and the frames stay as recorded, so the verdict is
        // still an acceptance but carries the live score.
        var bragging = ReplayCodec.Write(live.replay with { claimedScore = live.score * 10 });

        var verdict = await verifier.VerifyAsync(bragging);

        Assert.True(verdict.Accepted, verdict.Message);
        Assert.Equal(live.score, verdict.Score);
    }

    [Fact]
    public async Task Altered_input_yields_its_own_score_or_is_refused()
    {
        var live = RecordedRuns.Play(8, 3);
        // every shot aimed elsewhere
        var frames = live.replay.frames.Select(f => f with { pointer = new Vector2(720 - f.pointer.X, f.pointer.Y) }).ToArray();
        // The pointer is mirrored across a width of 720, so x = 100 becomes 620 while y and the
        // timing stay the same.
        var altered = live.replay with { frames = frames };
        var direct = ReplayPlayer.Play(altered);

        var verdict = await verifier.VerifyAsync(ReplayCodec.Write(altered));

        // If mirroring changed neither score nor length, the checks below would prove nothing
        // about altered input.
        Assert.NotEqual((live.score, live.frames), (direct.score, direct.frames));
        Assert.Equal(direct.reproduced, verdict.Accepted);
        if (verdict.Accepted) Assert.Equal(direct.score, verdict.Score);
        else Assert.StartsWith("The replay does not reproduce its run", verdict.Message);
    }

    [Fact]
    public async Task A_replay_that_is_not_a_tournament_run_or_too_long_is_refused()
    {
        var live = RecordedRuns.Play(1, 2);
        var practice = await verifier.VerifyAsync(ReplayCodec.Write(live.replay with { tournament = false }));
        // 1600 frames of 0.1 s make 160 s, just over the 150 s limit named in the refusal; 1500
        // frames would only reach it.
        var endless = live.replay with { frames = Enumerable.Repeat(live.replay.frames[0] with { dt = 0.1f }, 1600).ToArray(), claimedOutcome = "running" };

        var tooLong = await verifier.VerifyAsync(ReplayCodec.Write(endless));

        Assert.Equal((false, "The replay is not of a tournament run."), (practice.Accepted, practice.Message));
        Assert.False(tooLong.Accepted);
        Assert.Contains("more than 150 s", tooLong.Message);
    }
}
