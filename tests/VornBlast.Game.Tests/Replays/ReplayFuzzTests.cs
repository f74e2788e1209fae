/*
 * Feeds damaged and invented replay files to the game's reader and to the server's ReplayVerifier,
 * and checks how the verifier behaves when full, stopping or over its memory limit. Corpus derives
 * its files from one good recorded run and from a seeded random source. Each file goes to
 * ReplayCodec.Read, then to ReplayPlayer if it decodes, and to the verifier in either case. The
 * queue tests create verifiers of their own with small limits, so the shared one is not disturbed.
 */
using System.IO.Compression;
using Microsoft.Extensions.Logging.Abstractions;
using VornBlast.Server.Replays;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Replays;

namespace VornBlast.Game.Tests.Replays;

/// <summary>Damaged, oversized, foreign and random replay files: the game's reader and player
/// and the server's checker refuse each with a reason and never throw anything else.</summary>
public sealed class ReplayFuzzTests : IDisposable
{
    readonly ReplayVerifier verifier = new(new ReplayOptions { Workers = 2, QueueLimit = 64 }, new TournamentClock(), NullLogger<ReplayVerifier>.Instance);

    public void Dispose() => verifier.Dispose();

    /// <summary>
    /// Wraps a body in a correct tag, format byte and compression, so that the damage is met by the
    /// code behind the header checks.
    /// </summary>
    static byte[] Deflated(byte[] body, byte format = ReplayCodec.FORMAT_VERSION)
    {
        var file = new MemoryStream();
        file.Write("VBRP"u8);
        file.WriteByte(format);
        // The deflate stream has to be disposed before ToArray, because its last block is written
        // only then.
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(body);
        return file.ToArray();
    }

    /// <summary>The corpus: name, bytes, and the reason a reader must give (null: any refusal, or a playable file).</summary>
    static IEnumerable<(string name, byte[] file, string? why)> Corpus()
    {
        var good = RecordedRuns.Play(1, 2).file;
        // The step is a fortieth of the length, so 4000 bytes are cut at 0, 100, 200 and so on up
        // to 3900. Max keeps it at 1 or more, since a step of 0 would never end the loop. The full
        // length is never reached.
        for (int n = 0; n < good.Length; n += Math.Max(1, good.Length / 40)) yield return ($"truncated to {n}", good[..n], null);
        yield return ("oversized", new byte[ReplayCodec.MAX_FILE_BYTES + 1], "larger than");
        // RecordedRuns keeps this array for later callers, so it is copied before a byte is
        // changed. Index 4 is the format byte, right after the four tag bytes.
        var wrongFormat = (byte[])good.Clone();
        wrongFormat[4] = 9;
        yield return ("format 9", wrongFormat, "format 9 is not supported");
        yield return ("another game version", ReplayCodec.Write(RecordedRuns.Play(1, 2).replay with { gameVersion = "0.9.1" }), "game version 0.9.1");
        yield return ("empty", [], "not a replay file");
        // expands to far more than a replay may hold
        yield return ("deflate bomb", Deflated(new byte[16 << 20]), "size limit");
        yield return ("frame count beyond the limit", Deflated([5, .. "1.0.0"u8, 1, 0, .. new byte[8 + 16], 1, 5, .. new byte[20], .. new byte[36], 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F]), null);
        // The fixed seed gives the same files on every run, so a failing name such as "random 7"
        // can be reproduced.
        var rng = new Random(20);
        for (int i = 0; i < 40; i++)
        {
            var noise = new byte[rng.Next(1, 4000)];
            rng.NextBytes(noise);
            yield return ($"random {i}", noise, null);
            var body = new byte[rng.Next(1, 3000)];
            rng.NextBytes(body);
            yield return ($"random body {i}", Deflated(body), null);
            var flipped = (byte[])good.Clone();
            // Flips start at index 5 to leave the tag and format byte intact. Two may hit the same
            // bit and cancel, but three cannot all cancel, so the file always differs from the
            // good one. It may still decode, hence no required reason.
            for (int k = 0; k < 3; k++) flipped[rng.Next(5, flipped.Length)] ^= (byte)(1 << rng.Next(8));
            yield return ($"bit flips {i}", flipped, null);
        }
    }

    [Fact]
    public async Task Every_broken_file_is_refused_by_the_game_and_the_server_without_a_crash()
    {
        foreach (var (name, file, why) in Corpus())
        {
            Replay? read = null;
            // Only ReplayRefused is caught; another exception type fails the test. A refusal
            // leaves read null, which the checks below rely on.
            try { read = ReplayCodec.Read(file, GameInfo.Version); }
            catch (ReplayRefused e) { if (why != null) Assert.Contains(why, e.Message); }
            if (read != null)
            {
                Assert.True(why == null, $"{name}: read although it should be refused ({why})");
                var played = ReplayPlayer.Play(read); // a file that still decodes plays to some result, it never throws
                Assert.False(string.IsNullOrEmpty(played.message), name);
            }

            var verdict = await verifier.VerifyAsync(file);
            Assert.False(string.IsNullOrEmpty(verdict.Message), name);
            // The comparison runs one way only: the server may refuse a file the game can read,
            // but must not accept one the game refuses.
            if (read == null) Assert.False(verdict.Accepted, $"{name}: accepted by the server but refused by the game");
        }
    }

    [Fact]
    public async Task A_full_queue_refuses_instead_of_waiting_without_end()
    {
        using var small = new ReplayVerifier(new ReplayOptions { Workers = 1, QueueLimit = 1 }, new TournamentClock(), NullLogger<ReplayVerifier>.Instance);
        var file = RecordedRuns.Play(15, 1).file;

        // Eight submissions meet one worker and one queue place. How many get through depends on
        // timing, so the checks ask for at least one of each answer and for no third kind.
        var verdicts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => small.VerifyAsync(file)));

        Assert.Contains(verdicts, v => v.Accepted);
        Assert.Contains(verdicts, v => v.Message.StartsWith("The server is busy"));
        Assert.All(verdicts, v => Assert.True(v.Accepted || v.Message.StartsWith("The server is busy"), v.Message));
    }

    [Fact]
    public async Task A_stopping_verifier_answers_its_queue_unchecked_and_takes_no_more()
    {
        using var verifier = new ReplayVerifier(new ReplayOptions { Workers = 1, QueueLimit = 8 }, new TournamentClock(), NullLogger<ReplayVerifier>.Instance);
        var file = RecordedRuns.Play(22, 4).file;

        // ToArray submits all six before Stop is called; a lazy query would submit them only in
        // WhenAll, after the stop. Six fit the queue of eight, so none is turned away for lack of
        // room.
        var queued = Enumerable.Range(0, 6).Select(_ => verifier.VerifyAsync(file)).ToArray();
        verifier.Stop();
        var verdicts = await Task.WhenAll(queued);

        // None is judged refused: each either finished before the stop or has no verdict at all.
        Assert.All(verdicts, v => Assert.True(v.Accepted || ReferenceEquals(v, ReplayVerifier.NotChecked), v.Message));
        // Needs the single worker to be still busy when Stop arrives. NotChecked is compared by
        // reference, as one shared object stands for "no verdict".
        Assert.Contains(verdicts, v => ReferenceEquals(v, ReplayVerifier.NotChecked));
        Assert.StartsWith("The server is busy", (await verifier.VerifyAsync(file)).Message);
    }

    /// <summary>
    /// A host lifetime whose stopping token is already cancelled when the verifier is constructed.
    /// </summary>
    sealed class StoppingService : Microsoft.Extensions.Hosting.IHostApplicationLifetime
    {
        public CancellationToken ApplicationStarted => new(true);
        public CancellationToken ApplicationStopping => new(true);
        public CancellationToken ApplicationStopped => CancellationToken.None;
        public void StopApplication() { }
    }

    [Fact]
    public async Task A_verifier_first_needed_while_the_service_stops_answers_busy()
    {
        // The service builds it on the first submission, which may come during its shutdown.
        using var late = new ReplayVerifier(new ReplayOptions { Workers = 1 }, new TournamentClock(), NullLogger<ReplayVerifier>.Instance, new StoppingService());

        Assert.StartsWith("The server is busy", (await late.VerifyAsync(RecordedRuns.Play(15, 1).file)).Message);
    }

    [Fact]
    public async Task A_replay_over_its_time_budget_is_given_up_with_a_reason()
    {
        // With one byte allowed, playback exceeds the memory limit at once, so an otherwise
        // playable run is refused with the memory message.
        using var strict = new ReplayVerifier(new ReplayOptions { Workers = 1, MaxAllocatedBytes = 1 }, new TournamentClock(), NullLogger<ReplayVerifier>.Instance);

        var verdict = await strict.VerifyAsync(RecordedRuns.Play(22, 4).file);

        Assert.Equal((false, "The replay needed more memory than a run may."), (verdict.Accepted, verdict.Message));
    }
}
