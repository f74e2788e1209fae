/*
 * Serves the wallet calls that confirm an account, read a balance, credit a reward and withdraw. A
 * credit is looked up by reward type in a rule table built in the constructor, then paid directly
 * or, for a level end that needs proof, handed to LevelCredit, which has the replay judged before
 * it writes. Each balance change shares one WriteOnceAsync transaction with the record that
 * justifies it, so neither is stored alone. Inside that transaction a returned Envelope commits
 * what was written, while a thrown DomainRefusal rolls it back and becomes a refusal through the
 * last lambda.
 */
using System.Globalization;
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;
using VornBlast.Server.WalletService;
using VornBlast.Server.Wheel;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Wallet;

/// <summary>The wallet balances "BTC" (sats) and "ZVO" (Zuvo): fetching, crediting rewards
/// from the server's table, and withdrawal to the maker's wallet.</summary>
public sealed class WalletFunctions : IFunctionArea
{
    /// <summary>
    /// These four strings are matched exactly against the request's `type` and are also passed to
    /// the ledger with the credit, so changing one breaks the callers that send it and splits the
    /// ledger's entries.
    /// </summary>
    public const string LevelWon = "Adding Zuvo On Complete";
    public const string LevelLost = "Adding Zuvo On Failed";
    public const string SpinWheel = "SPIN WHEEL";
    public const string FollowOnX = "SHARE ON x";

    private readonly Database _db;
    private readonly Ledger _ledger;
    private readonly WalletTokens _tokens;
    private readonly Dictionary<string, CreditRule> _rules;
    private readonly PayoutRules _payouts;
    private readonly LevelRunOptions _levelRuns;
    private readonly Replays.RunJudge _judge;
    private readonly Replays.ReplayOptions _replays;
    private readonly WalletRewardOptions _rewards;

    public WalletFunctions(Database db, Ledger ledger, WalletTokens tokens, WalletRewardOptions rewards, WheelOptions wheel, PayoutRules payouts, LevelRunOptions levelRuns,
        Replays.RunJudge judge, Replays.ReplayOptions replays)
    {
        _judge = judge;
        _replays = replays;
        _rewards = rewards;
        _payouts = payouts;
        _db = db;
        _ledger = ledger;
        _tokens = tokens;
        _levelRuns = levelRuns;
        // Both level outcomes share one hourly allowance; the key names the shared slot.
        var prizes = wheel.WheelSatsPrizes.ToHashSet();
        // Copied once, like the wheel's prizes above, so the rules keep the pages configured at
        // construction. The comparison is ordinal: a page that differs only in case is not
        // accepted.
        var pages = rewards.VisitPages.ToHashSet(StringComparer.Ordinal);
        _rules = new Dictionary<string, CreditRule>(StringComparer.Ordinal)
        {
            [LevelWon] = new(Currencies.Zuvo, a => a == 1, "1", c => "level:" + Stamp.Hour(c.Now), rewards.LevelCreditsPerHour, PerLevelRun: true),
            [LevelLost] = new(Currencies.Zuvo, a => a == 1, "1", c => "level:" + Stamp.Hour(c.Now), rewards.LevelCreditsPerHour, PerLevelRun: true),
            // The spin was drawn and held by "DrawWheelSpin"; the claim pays exactly that spin, once.
            [SpinWheel] = new(Currencies.Sats, prizes.Contains, "one of the wheel's prizes", _ => "", 0,
                Settle: (c, tx, call, amount) => WheelSpins.Settle(c, tx, call.PlayerId, call.Args.OptionalString("spinId"), amount, call.Now)),
            // One reward per visit page, ever; the game asks when the player comes back from it.
            [FollowOnX] = new(Currencies.Sats, a => a == rewards.FollowOnXReward, rewards.FollowOnXReward.ToString(CultureInfo.InvariantCulture),
                c => "visit:" + VisitPage(c, pages), 1, OnceEver: true),
        };
    }

    public void Register(FunctionTable t)
    {
        t.Add("createUser", CreateUser);
        t.Add("GetBalance", GetBalance);
        t.Add("UpdateBalance", UpdateBalance, Replays.ReplayVerifier.MaxParameterBytes); // a level-end credit carries its run's replay
        t.Add("UserWithdraw", UserWithdraw);
    }

    /// <summary>Accounts get their balances when created; this only confirms them.</summary>
    private Task<object> CreateUser(FunctionCall call)
    {
        // Counts rows instead of expecting a fixed number, so one balance row is enough to pass.
        // Nothing is created here for a player who has none.
        var known = _db.Read(c => c.Scalar<long>(null, "SELECT COUNT(*) FROM balances WHERE player_id=$p", ("$p", call.PlayerId)));
        return Task.FromResult<object>(new Envelope("createUser", known > 0, known > 0 ? "Player ready" : "Unknown player"));
    }

    private async Task<object> GetBalance(FunctionCall call)
    {
        var symbol = Symbol(call.Args, "symbol");
        var amount = await _db.ReadAsync(c => Ledger.BalanceAsync(c, call.PlayerId, symbol));
        return new BalanceEnvelope("GetBalance", true, amount);
    }

    /// <summary>
    /// Type, currency and amount are checked against the rule before any transaction opens; a level
    /// end sent with amount 2, for example, is refused because its rule allows only 1. What
    /// remains, whether this reward is still due, depends on stored state and is decided inside the
    /// write.
    /// </summary>
    private async Task<object> UpdateBalance(FunctionCall call)
    {
        var amount = call.Args.RequiredInt("amount");
        var type = call.Args.RequiredString("type");
        var symbol = call.Args.RequiredString("symbol");
        if (!_rules.TryGetValue(type, out var rule)) return Refused($"Unknown reward type \"{type}\".");
        if (symbol != rule.Symbol) return Refused($"\"{type}\" is paid in {rule.Symbol}.");
        if (!rule.AmountAllowed(amount)) return Refused($"\"{type}\" pays {rule.AmountText}, not {amount}.");
        var replay = call.Args.OptionalString("replay");
        // A replay that was sent is judged even when level outcomes are trusted. Only a level end
        // without a replay, under TrustLevelOutcomes, continues below, where the sent type alone
        // decides between won and lost.
        if (rule.PerLevelRun && (replay is not null || !_replays.TrustLevelOutcomes)) return await LevelCredit(call, replay);
        var answer = await _db.WriteOnceAsync(call, "UpdateBalance", (c, tx) =>
        {
            // The run ends even when it pays nothing, so one run never pays twice; that
            // end must commit, hence an answer instead of a rollback.
            if (rule.PerLevelRun && LevelRunStore.EndForCredit(c, tx, call.PlayerId, call.Now, _levelRuns.Minimum,
                    type == LevelWon ? "won" : "lost") is { } why)
                return Refused(why == LevelRunStore.NoRun
                    ? "Play a level to earn its Zuvo."
                    : "This level ended too quickly to earn Zuvo.");
            // Settle is tested first because the spin's rule carries a blank key and 0 slots,
            // which are placeholders for the other two branches. Whichever branch runs must come
            // before the ledger entry and in its transaction, so a refused claim leaves the
            // balance untouched.
            if (rule.Settle is { } settle) settle(c, tx, call, amount);
            else if (rule.OnceEver) _ledger.Claim(c, tx, call.PlayerId, rule.Key(call));
            else if (!_ledger.ClaimSlot(c, tx, call.PlayerId, rule.Key(call), rule.PerPeriod))
                throw new DomainRefusal($"No more \"{type}\" rewards for now; try again later.");
            var after = _ledger.Apply(c, tx, call.PlayerId, symbol, amount, "UpdateBalance", type);
            return new Envelope("UpdateBalance", true, after.ToString(CultureInfo.InvariantCulture));
        }, r => Refused(r.Message));
        if (answer is Envelope { success: true }) call.Log($"Credited {amount} {symbol} for {type}");
        return answer;
    }

    /// <summary>
    /// The level-end credit: the run's replay decides. The server plays it from the start it
    /// issued and books what the playback shows (a win as "Adding Zuvo On Complete", a loss as
    /// "Adding Zuvo On Failed"), whatever `type` was sent; a run that is not verified earns
    /// nothing and the answer says why. A "busy" answer keeps the run open and says when to
    /// send the same credit again.
    /// </summary>
    private async Task<object> LevelCredit(FunctionCall call, string? replay)
    {
        // A repeated request must get its first answer before the run is looked up. Otherwise a
        // resend after a paid credit would find the run ended and be told to play a level.
        if (_db.Read(c => RequestIds.Recorded(c, null, call)) is { } first) return first;
        var runId = call.Args.OptionalString("runId");
        var run = _db.Read(c => runId is null ? LevelRunStore.FindOpen(c, null, call.PlayerId) : LevelRunStore.Find(c, null, call.PlayerId, runId));
        if (run is null || run.Ended is not null || run.Tournament) return Refused("Play a level to earn its Zuvo.");
        // Playback is awaited before the write begins, so no write transaction stays open while
        // the run is played.
        var (ruling, refusal) = await _judge.JudgeAsync(call, run, replay);
        if (refusal is { RetryAfterSeconds: { } after }) return new Replays.BusyEnvelope("UpdateBalance", false, refusal.Message, after);
        // Like the busy answer, this returns before anything is written, so the run can still be
        // submitted. A refusal that closes the run goes on into the write to be recorded.
        if (refusal is { Closes: false }) return Refused(refusal.Message);
        var answer = await _db.WriteOnceAsync(call, "UpdateBalance", (c, tx) =>
        {
            // Checked again because another request may have ended the run during playback; the
            // pattern also catches a run that is no longer found.
            if (LevelRunStore.Find(c, tx, call.PlayerId, run.Id) is not { Ended: null }) return Refused("Play a level to earn its Zuvo.");
            // Stores the verdict of a run that earns nothing and returns instead of throwing, so
            // the verdict commits. The score is kept only for a verified run.
            Envelope Unpaid(string outcome, bool verified, string why)
            {
                LevelRunStore.Judge(c, tx, run.Id, call.Now, outcome, verified ? ruling?.Verdict.Score : null, verified, ruling?.PlayedSeconds ?? 0,
                    why, ruling?.Flags, false, ruling?.File);
                return Refused(why);
            }
            if (refusal is not null) return Unpaid("refused", false, "This run was not verified: " + refusal.Message + " It earns nothing.");
            var v = ruling!.Verdict;
            if (!v.Accepted) return Unpaid(v.Outcome, false, "This run was not verified: " + v.Message + " It earns nothing.");
            if (v.Outcome is not ("won" or "lost")) return Unpaid(v.Outcome, true, "This run did not end, so it earns no Zuvo.");
            // Time is measured from the server's own start of the run, not from the replay. The
            // comparison is strict: with a minimum of 30 seconds, 29 is refused and 30 passes.
            if (call.Now - run.Started < _levelRuns.Minimum(run.Level)) return Unpaid(v.Outcome, true, "This level ended too quickly to earn Zuvo.");
            // Uses the same key as the level rules, so credits with and without a replay draw on
            // one hourly allowance. It comes after the other checks so that a run refused by them
            // uses up no slot.
            if (!_ledger.ClaimSlot(c, tx, call.PlayerId, "level:" + Stamp.Hour(call.Now), _rewards.LevelCreditsPerHour))
                return Unpaid(v.Outcome, true, "No more level rewards for now; try again later.");
            var booked = v.Outcome == "won" ? LevelWon : LevelLost;
            LevelRunStore.Judge(c, tx, run.Id, call.Now, v.Outcome, v.Score, true, ruling.PlayedSeconds, null, ruling.Flags, true, ruling.File);
            var after = _ledger.Apply(c, tx, call.PlayerId, Currencies.Zuvo, 1, "UpdateBalance", booked);
            call.Log($"Credited 1 ZVO for {booked} (the server's playback: {v.Outcome}, score {v.Score})");
            return new Envelope("UpdateBalance", true, after.ToString(CultureInfo.InvariantCulture));
        }, r => Refused(r.Message));
        return answer;
    }

    private async Task<object> UserWithdraw(FunctionCall call)
    {
        var token = call.Args.OptionalString("token") ?? "";
        var amountText = call.Args.OptionalString("amount") ?? "";
        var symbolText = call.Args.OptionalString("symbol") ?? "";
        var email = _tokens.Resolve(token);
        if (email is null) return new Envelope("UserWithdraw", false, "Connect your Zuvo wallet first.");
        // "SAT" is accepted as another name for the sats balance; other text must equal a currency
        // symbol exactly, so "sat" is refused.
        var symbol = symbolText == "SAT" ? Currencies.Sats : symbolText;
        if (symbol is not (Currencies.Sats or Currencies.Zuvo)) return new Envelope("UserWithdraw", false, $"Unknown currency \"{symbolText}\".");
        // NumberStyles.None admits digits only: "12" parses, while "-12", "1.5", " 12" and
        // anything above 2147483647 fail, and 0 fails the second test. The amount is therefore
        // positive, so negating it below can neither overflow nor turn the debit into a credit.
        if (!int.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1)
            return new Envelope("UserWithdraw", false, "Enter a whole amount of at least 1.");
        return await _db.WriteOnceAsync(call, "UserWithdraw", (c, tx) =>
        {
            // Asked inside the transaction and before the debit, so the payout rules are applied
            // together with the booking they permit, and a refusal returned here has moved no
            // money.
            if (_payouts.Refusal(c, tx, call.PlayerId, Payouts.Wallet, symbol, amount, email, call.Now) is { } why)
                return new Envelope("UserWithdraw", false, why);
            // Debits before booking: when the balance is too small the ledger's refusal ends the
            // write, and no payout is booked without its debit.
            _ledger.Apply(c, tx, call.PlayerId, symbol, -amount, "UserWithdraw", "wallet:" + email);
            Payouts.Book(c, tx, call.PlayerId, Payouts.Wallet, symbol, amount, email, call.Now);
            return new Envelope("UserWithdraw", true, $"Withdrawal of {amount} {(symbol == Currencies.Sats ? "sats" : symbol)} sent to your Zuvo wallet.");
        }, r => new Envelope("UserWithdraw", false, r.Kind == Ledger.NotEnough ? "NOT ENOUGH BALANCE!" : r.Message));
    }

    /// <summary>
    /// Unlike a reward refusal, a wrong symbol here is thrown as an invalid-parameter error that
    /// names the field.
    /// </summary>
    internal static string Symbol(RequestBody args, string name)
    {
        var symbol = args.RequiredString(name);
        return symbol is Currencies.Sats or Currencies.Zuvo
            ? symbol
            : throw ApiException.InvalidParams(args.Field(name), $"{args.Field(name)} must be \"BTC\" or \"ZVO\".");
    }

    /// <summary>The visited page: one of the configured pages, or a refusal.</summary>
    private static string VisitPage(FunctionCall call, HashSet<string> pages)
    {
        // Runs while the rule's key is built, inside the paying transaction, so these throws end
        // as ordinary refusals. Since the page becomes part of a once-ever claim key, accepting
        // only configured pages limits a player to one reward for each; any invented name would
        // otherwise earn another.
        var page = call.Args.OptionalString("page");
        if (page is null) throw new DomainRefusal("Name the page you visited.");
        return pages.Contains(page) ? page : throw new DomainRefusal($"\"{page}\" is not one of the game's pages.");
    }

    private static Envelope Refused(string message) => new("UpdateBalance", false, message);
}
