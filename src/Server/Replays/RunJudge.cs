using System.Collections.Concurrent;
using VornBlast.Game;
using VornBlast.Game.Chain.Recording;
using VornBlast.Server.CloudScript;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Replays;

/// <summary>
/// Judges a level run from its replay, with the cheap checks first so that a flood of crafted
/// replays costs the sender and not the players: the caller's open run (looked up by the
/// caller), one replay in flight per player, the file read within its bounds, the start the
/// server issued, the clock and the frame rate; then the player's hourly budget of playbacks;
/// only then a place in the verifier's queue. A full queue answers "busy" with when to resend.
/// </summary>
public sealed class RunJudge(Database db, ReplayVerifier verifier, ReplayOptions options, Ledger ledger)
{
    readonly ConcurrentDictionary<string, byte> inFlight = new(StringComparer.Ordinal);

    /// <summary>The playback's verdict with what the booking keeps: the file, the seconds of
    /// play and the review flags.</summary>
    public sealed record Ruling(ReplayVerifier.Verdict Verdict, byte[] File, double PlayedSeconds, string? Flags);

    /// <summary>Why nothing was judged. <paramref name="Closes"/>: the replay can never prove this
    /// run (another start, too much play), so the run is judged refused; otherwise it stays open
    /// and the game may send it again, after <paramref name="RetryAfterSeconds"/> when given.</summary>
    public sealed record Refusal(string Message, bool Closes = false, int? RetryAfterSeconds = null);

    public async Task<(Ruling? ruling, Refusal? refusal)> JudgeAsync(FunctionCall call, LevelRun run, string? encoded)
    {
        if (string.IsNullOrEmpty(encoded))
            return (null, new Refusal("This run was not verified: the game sent no replay of it, so it earns nothing."));
        if (!inFlight.TryAdd(call.PlayerId, 0))
            return (null, new Refusal("Your previous run is still being checked; this one is sent again shortly.", RetryAfterSeconds: 3));
        try
        {
            byte[] file;
            try { file = Convert.FromBase64String(encoded); }
            catch (FormatException) { return (null, new Refusal("The replay is not valid base64.")); }
            Replay replay;
            try { replay = ReplayCodec.Read(file, GameInfo.Version); }
            catch (ReplayRefused e) { return (null, new Refusal(e.Message)); }
            if (RunScreening.Refusal(replay, run, call.Now, options) is { } why) return (null, new Refusal(why, Closes: true));

            if (!verifier.HasRoom) return (null, Busy());
            var hour = Stamp.Hour(call.Now);
            var allowed = await db.WriteAsync((c, tx) => ledger.ClaimSlot(c, tx, call.PlayerId, "replay-checks:" + hour, options.ChecksPerHour));
            if (!allowed)
            {
                var next = new DateTimeOffset(call.Now.Year, call.Now.Month, call.Now.Day, call.Now.Hour, 0, 0, TimeSpan.Zero).AddHours(1);
                return (null, new Refusal($"You have sent {options.ChecksPerHour} runs to be checked this hour; the next ones are checked after {next:HH:mm} UTC.",
                    RetryAfterSeconds: (int)Math.Ceiling((next - call.Now).TotalSeconds)));
            }
            if (verifier.TryPlay(replay) is not { } playing) return (null, Busy());
            var verdict = await playing;
            if (ReferenceEquals(verdict, ReplayVerifier.NotChecked))
                return (null, new Refusal("The server is restarting; your run is kept and sent again in 5 s.", RetryAfterSeconds: 5));
            return (new Ruling(verdict, file, replay.PlayedSeconds(), RunScreening.Flags(replay)), null);
        }
        finally
        {
            inFlight.TryRemove(call.PlayerId, out _);
        }
    }

    Refusal Busy()
    {
        var after = verifier.RetryAfterSeconds();
        return new Refusal($"The server is busy checking other runs; your run is kept and sent again in {after} s.", RetryAfterSeconds: after);
    }
}

/// <summary>A refusal that says when to send the same call again (the run stays open).</summary>
public sealed record BusyEnvelope(string type, bool success, string data, int retryAfterSeconds);
