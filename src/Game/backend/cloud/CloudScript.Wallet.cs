using System.Globalization;
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Backend.Cloud;

// Wallet balances, tournament fee and credit, and the wallet withdrawal.
public sealed partial class CloudScript
{
    /// <summary>
    /// The balance of one symbol, stored as a float under the symbol as key, then
    /// <see cref="onBalanceReceived"/>. An answer without a number keeps the stored value.
    /// Errors are silent.
    /// </summary>
    public void GetBalance(string symbol)
    {
        ArgumentException.ThrowIfNullOrEmpty(symbol);
        Execute(CloudFunctions.GET_BALANCE, new SymbolArgs(symbol),
            result =>
            {
                if (!ResponseGetZuvo.TryFromJson(result.FunctionResultText(), out var r))
                {
                    Log.Warn("GetBalance answer for " + symbol + " carries no balance: " + result.FunctionResultText());
                    return;
                }
                Log.Debug("pellam: " + Format(r.data));
                store.SetFloat(symbol, r.data);
                Log.Debug("ZUVO HERE " + Format(store.GetFloat(CryptoSymbol.ZVO)));
                Log.Debug("SAT HERE " + Format(store.GetFloat(CryptoSymbol.BTC)));
                onBalanceReceived?.Invoke(symbol, r.data);
            },
            null);
    }

    /// <summary>The general numeric form balances are shown in (12.5, 10, 0.25).</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks for a credit. A credit the server took refreshes both balances, sats first; a
    /// refusal (`success` false) changes nothing. <paramref name="onOutcome"/> learns which,
    /// with the server's text, so a caller never celebrates a refused reward.
    /// </summary>
    public void UpdateBalance(string symbol, int amount, string type, Action<BalanceOutcome>? onOutcome = null)
    {
        // A level-end credit is sent until the server answers it (its request id keeps it to
        // one payment), and the next level's run waits for that answer: opening a run closes
        // the open one unpaid.
        var levelEnd = type is BalanceUpdateType.ON_COMPLETE or BalanceUpdateType.ON_FAILED;
        if (levelEnd)
        {
            pendingLevelRun = null; // a level that ended is no run to open any more
            levelCreditsOpen++;
        }
        Execute(CloudFunctions.UPDATE_BALANCE, new BalanceUpdateArgs(amount, type, symbol),
            result =>
            {
                if (levelEnd) LevelCreditAnswered();
                var text = result.FunctionResultText();
                var r = ResponseData.FromJson(text);
                if (!r.success)
                {
                    Log.Info("Reward refused: " + type + ": " + r.data);
                    onOutcome?.Invoke(new BalanceOutcome(BalanceOutcome.Kind.Refused, r.data));
                    return;
                }
                Log.Info("Zuvo Added" + text);
                GetBalance(CryptoSymbol.BTC);
                GetBalance(CryptoSymbol.ZVO);
                onOutcome?.Invoke(new BalanceOutcome(BalanceOutcome.Kind.Credited, r.data));
            },
            e =>
            {
                if (levelEnd) LevelCreditAnswered();
                Log.Error("Error calling cloud script: " + e.ErrorMessage);
                onOutcome?.Invoke(new BalanceOutcome(BalanceOutcome.Kind.Failed, e.ErrorMessage));
            },
            resend: levelEnd ? Resend.UntilAnswered : null,
            onPending: () =>
            {
                Log.Warn("No answer to " + type + " yet; sending it again");
                onOutcome?.Invoke(new BalanceOutcome(BalanceOutcome.Kind.Pending, PENDING_CREDIT));
            });
    }

    public const string PENDING_CREDIT = "Zuvo pending: waiting for the server…";

    int levelCreditsOpen;
    (int level, bool tournament, Action<string>? onRun)? runAfterCredit;

    void LevelCreditAnswered()
    {
        if (--levelCreditsOpen > 0 || runAfterCredit is not { } next) return;
        runAfterCredit = null;
        StartLevelRun(next.level, next.tournament, next.onRun);
    }

    /// <summary>The run the last started level opened on the server; null until it answered.</summary>
    public string? levelRunId { get; private set; }

    /// <summary>
    /// Tells the server a level started, so its level-end credit can be paid: the server pays
    /// once per run that lasted the level's minimum. Errors only log; the level plays on.
    /// </summary>
    public void StartLevelRun(int level, bool tournament, Action<string>? onRun = null)
    {
        levelRunId = null;
        pendingLevelRun = null;
        if (levelCreditsOpen > 0)
        {
            Log.Info("The last level's Zuvo is not answered yet; the new run opens after it");
            runAfterCredit = (level, tournament, onRun);
            return;
        }
        Execute(CloudFunctions.START_LEVEL_RUN, new LevelRunArgs(level, tournament),
            result =>
            {
                var r = ResponseData.FromJson(result.FunctionResultText());
                if (!r.success || r.data.Length == 0)
                {
                    Log.Warn("No level run opened: " + r.data);
                    return;
                }
                levelRunId = r.data;
                onRun?.Invoke(r.data);
            },
            e =>
            {
                Log.Info("No level run opened: " + e.GenerateErrorReport());
                // a level started before the login answered is opened once it does
                if (e.Error == PlayFabError.NotLoggedIn) pendingLevelRun = (level, tournament, onRun);
            });
    }

    (int level, bool tournament, Action<string>? onRun)? pendingLevelRun;

    /// <summary>After a login: opens the run of a level that started while the player was not logged in yet.</summary>
    public void OpenPendingLevelRun()
    {
        if (pendingLevelRun is not { } run) return;
        StartLevelRun(run.level, run.tournament, run.onRun);
    }

    /// <summary>A tournament credit, stamped with the current Unix time.</summary>
    public void AddZuvo(int score, string type, bool isTournamentFee) =>
        Execute(CloudFunctions.ADD_ZUVO,
            new TournamentCreditArgs(score, type, clock.GetUtcNow().ToUnixTimeSeconds(), isTournamentFee),
            _ => GetBalance(CryptoSymbol.ZVO), null);

    /// <summary>Pays the tournament fee; the server refuses it when the balance is short.</summary>
    public void EnrollTournament() =>
        Execute(CloudFunctions.ENROLL_TOURNAMENT, null, _ => GetBalance(CryptoSymbol.ZVO), null);

    /// <summary>`success` true means enrolled in the current tournament.</summary>
    public void IsEnrolledInTournament(Action<LeaderBoard.ResponseData> onAnswer, Action<PlayFabError>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Execute(CloudFunctions.IS_ENROLLED_IN_TOURNAMENT, null,
            result => onAnswer(LeaderBoard.ResponseData.FromJson(result.FunctionResultText())), onError);
    }

    /// <summary>
    /// Withdraws to the maker's wallet. A taken withdrawal refreshes that
    /// symbol's balance; <paramref name="onAnswer"/> shows `data` as the status text.
    /// The token is a secret and never logged.
    /// </summary>
    public void UserWithdraw(string token, string amount, string symbol,
        Action<LeaderBoard.ResponseData>? onAnswer, Action<PlayFabError>? onError)
    {
        ArgumentException.ThrowIfNullOrEmpty(symbol);
        LogMask.Hide(token);
        Execute(CloudFunctions.USER_WITHDRAW, new WalletWithdrawalArgs(token, amount, symbol),
            result =>
            {
                var r = LeaderBoard.ResponseData.FromJson(result.FunctionResultText());
                if (r.success) GetBalance(symbol);
                onAnswer?.Invoke(r);
            },
            onError, [token]);
    }
}
