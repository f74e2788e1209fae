using System.Globalization;
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Tournaments;

/// <summary>Enrolment for a Zuvo fee, once per tournament period, and tournament credits.</summary>
public sealed class TournamentFunctions(Database db, Ledger ledger, TournamentOptions rewards, TournamentPrizes prizes, TournamentScores scores,
    Replays.ReplayVerifier replays, Replays.RunJudge judge) : IFunctionArea
{
    public void Register(FunctionTable t)
    {
        t.Add("isEnrolledInTournament", IsEnrolled);
        t.Add("enrollTournament", Enroll);
        t.Add("addZuvo", AddZuvo);
        t.Add("getTournament", GetTournament);
        t.Add(TournamentScores.Type, SubmitScore, Replays.ReplayVerifier.MaxParameterBytes); // the score carries its replay
    }

    /// <summary>The score of a tournament run the server opened (see <see cref="TournamentScores"/>):
    /// the one its replay yields when the server plays it, not the one sent. Everything that
    /// needs no playback is checked first (the run is the caller's, open to judgement, of the
    /// running tournament, the player enrolled); a "busy" answer leaves the run open and says
    /// when to send it again; every other verdict judges the run once.</summary>
    private async Task<object> SubmitScore(FunctionCall call)
    {
        var runId = call.Args.RequiredString("runId");
        var claimed = call.Args.RequiredInt("score"); // the client's figure; the replay's is recorded
        if (db.Read(c => RequestIds.Recorded(c, null, call)) is { } first) return first;
        var run = db.Read(c => LevelRunStore.Find(c, null, call.PlayerId, runId));
        if (run is null || !run.Tournament) return Answer(false, "This is not a tournament run of yours.");
        if (run.Outcome is not null || db.Read(c => Judged(c, null, call.PlayerId, runId))) return Answer(false, "This run's score was already submitted.");
        if (TournamentPeriod.Key(run.Started) != TournamentPeriod.Key(call.Now)) return Answer(false, "The tournament this run belonged to has ended.");
        if (!db.Read(c => TournamentPeriod.IsEnrolled(c, null, call.PlayerId, run.Started))) return Answer(false, "Enrol in the tournament first.");

        if (replays.TrustsClaims)
            return await db.WriteOnceAsync(call, TournamentScores.Type, (c, tx) =>
            {
                var outcome = scores.Submit(c, tx, call.PlayerId, runId, claimed, call.Now);
                return Answer(outcome.Recorded, outcome.Message);
            }, r => Answer(false, r.Message));

        var (ruling, refusal) = await judge.JudgeAsync(call, run, call.Args.OptionalString("replay"));
        if (refusal is { RetryAfterSeconds: { } after }) return new Replays.BusyEnvelope(TournamentScores.Type, false, refusal.Message, after);
        if (refusal is { Closes: false }) return Answer(false, refusal.Message);
        return await db.WriteOnceAsync(call, TournamentScores.Type, (c, tx) =>
        {
            if (Judged(c, tx, call.PlayerId, runId)) return Answer(false, "This run's score was already submitted.");
            if (refusal is not null || ruling is not { Verdict.Accepted: true })
            {
                var why = refusal?.Message ?? ruling!.Verdict.Message;
                MarkJudged(c, tx, call.PlayerId, runId, call.Now);
                LevelRunStore.Judge(c, tx, runId, call.Now, ruling?.Verdict.Outcome ?? "refused", null, false, ruling?.PlayedSeconds ?? 0, why,
                    ruling?.Flags, false, ruling?.File);
                return Answer(false, why);
            }
            var v = ruling.Verdict;
            var outcome = scores.Submit(c, tx, call.PlayerId, runId, v.Score, call.Now, v.Level > 0 ? v.Level : null);
            LevelRunStore.Judge(c, tx, runId, call.Now, v.Outcome, outcome.Recorded ? v.Score : null, true, ruling.PlayedSeconds,
                outcome.Recorded ? null : outcome.Message, ruling.Flags, false, ruling.File);
            return Answer(outcome.Recorded, outcome.Message);
        }, r => Answer(false, r.Message));
    }

    static bool Judged(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction? tx, string playerId, string runId) =>
        c.Scalar<long>(tx, "SELECT COUNT(*) FROM claims WHERE player_id=$p AND claim_key=$k", ("$p", playerId), ("$k", "tournament-score:" + runId)) > 0;

    static void MarkJudged(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string playerId, string runId, DateTimeOffset now) =>
        c.Exec(tx, "INSERT INTO claims(player_id, claim_key, at) VALUES($p, $k, $t) ON CONFLICT DO NOTHING",
            ("$p", playerId), ("$k", "tournament-score:" + runId), ("$t", Stamp.Db(now)));

    static Envelope Answer(bool success, string message) => new(TournamentScores.Type, success, message);

    /// <summary>What the enrolment panel shows: the fee, the prize (the figure the payout
    /// uses), when the period ends and the last winner. Settles any period just closed.</summary>
    private async Task<object> GetTournament(FunctionCall call)
    {
        await prizes.PayDueAsync();
        var last = prizes.LastWinner();
        var ends = TournamentPeriod.Ends(call.Now);
        var used = db.Read(c => LevelRunStore.TournamentRunsSince(c, null, call.PlayerId,
            Statistics.ResetSchedule.PeriodStart(Statistics.ResetInterval.Week, call.Now)));
        return new TournamentInfo("getTournament", true,
            $"The Top Player will get {rewards.TournamentPrize} SATS at the end of tournament",
            rewards.TournamentFee, rewards.TournamentPrize, Stamp.Wire(ends),
            last?.DisplayName, last?.Amount ?? 0, rewards.TournamentLevel, rewards.TournamentBoosterStock(),
            rewards.TournamentAttemptsPerPeriod, (int)Math.Max(0, rewards.TournamentAttemptsPerPeriod - used), rewards.TournamentPrizeHoldHours);
    }

    private async Task<object> IsEnrolled(FunctionCall call)
    {
        await prizes.PayDueAsync();
        var enrolled = db.Read(c => TournamentPeriod.IsEnrolled(c, null, call.PlayerId, call.Now));
        return new Envelope("isEnrolledInTournament", enrolled, enrolled
            ? $"Enrolled until {Stamp.Wire(TournamentPeriod.Ends(call.Now))}."
            : "Not enrolled in the current tournament.");
    }

    private async Task<object> Enroll(FunctionCall call)
    {
        var period = TournamentPeriod.Key(call.Now);
        return await db.WriteOnceAsync(call, "enrollTournament", (c, tx) =>
        {
            if (TournamentPeriod.IsEnrolled(c, tx, call.PlayerId, call.Now))
                throw new DomainRefusal("You are already enrolled in this tournament.");
            ledger.Claim(c, tx, call.PlayerId, "tournament-fee:" + period);
            if (rewards.TournamentFee > 0) // a free tournament has no fee to book
                ledger.Apply(c, tx, call.PlayerId, Currencies.Zuvo, -rewards.TournamentFee, "enrollTournament", period);
            c.Exec(tx, "INSERT INTO enrolments(player_id, period, at) VALUES($p, $k, $t)",
                ("$p", call.PlayerId), ("$k", period), ("$t", Stamp.Db(call.Now)));
            return new Envelope("enrollTournament", true, $"Enrolled until {Stamp.Wire(TournamentPeriod.Ends(call.Now))}.");
        }, r => new Envelope("enrollTournament", false, r.Kind == Ledger.NotEnough
            ? $"You Need {rewards.TournamentFee} ZUVOS to Participate in Tournament"
            : r.Kind == Ledger.AlreadyClaimed ? "You are already enrolled in this tournament." : r.Message));
    }

    /// <summary>Credits Zuvo for the player's last recorded tournament run: one per 1000 of the
    /// score the server recorded for it (the `score` sent is not trusted), each run once and at
    /// most a few credits a period.</summary>
    private async Task<object> AddZuvo(FunctionCall call)
    {
        call.Args.RequiredInt("score");
        call.Args.RequiredString("type");
        var timestamp = call.Args.OptionalLong("timestamp") ?? throw Wire.ApiException.InvalidParams(call.Args.Field("timestamp"), $"{call.Args.Field("timestamp")} is required.");
        var isFee = call.Args.OptionalBool("isTournamentFee") ?? false;

        if (isFee) return Refused("Tournament fees are paid with enrollTournament.");
        if (Math.Abs(call.Now.ToUnixTimeSeconds() - timestamp) > 600) return Refused("This result is too old or from the future.");
        var period = TournamentPeriod.Key(call.Now);
        return await db.WriteOnceAsync(call, "addZuvo", (c, tx) =>
        {
            if (!TournamentPeriod.IsEnrolled(c, tx, call.PlayerId, call.Now))
                throw new DomainRefusal("Enrol in the tournament first.");
            var run = c.Query(tx,
                "SELECT id, score FROM level_runs WHERE player_id=$p AND tournament=1 AND score IS NOT NULL AND started >= $s ORDER BY started DESC LIMIT 1",
                r => (Id: r.GetString(0), Score: r.GetInt64(1)),
                ("$p", call.PlayerId), ("$s", Stamp.Db(Statistics.ResetSchedule.PeriodStart(Statistics.ResetInterval.Week, call.Now)))).FirstOrDefault();
            if (run.Id is null) throw new DomainRefusal("Play a tournament run first.");
            var credit = Math.Min(rewards.TournamentCreditMax, run.Score / 1000);
            if (credit < 1) throw new DomainRefusal("Scores below 1000 earn no Zuvo.");
            ledger.Claim(c, tx, call.PlayerId, "tournament-result:" + run.Id);
            if (!ledger.ClaimSlot(c, tx, call.PlayerId, "tournament-credit:" + period, rewards.TournamentCreditsPerPeriod))
                throw new DomainRefusal("No more tournament credits in this period.");
            var after = ledger.Apply(c, tx, call.PlayerId, Currencies.Zuvo, credit, "addZuvo", period);
            return new Envelope("addZuvo", true, after.ToString(CultureInfo.InvariantCulture));
        }, r => Refused(r.Message));
    }

    /// <summary>The answer of getTournament: the envelope plus the figures the panel shows.</summary>
    /// <param name="level">the level every tournament run plays</param>
    /// <param name="boosters">the booster stock each run starts with</param>
    /// <param name="attempts">tournament runs a player may open per period</param>
    /// <param name="attemptsLeft">what the caller has left of them this period</param>
    /// <param name="prizeHoldHours">how long a booked prize is held before it is paid</param>
    public sealed record TournamentInfo(string type, bool success, string data, int fee, int prize, string ends,
        string? lastWinner, long lastPrize, int level, int[] boosters, int attempts, int attemptsLeft, int prizeHoldHours);

    private static Envelope Refused(string message) => new("addZuvo", false, message);
}
