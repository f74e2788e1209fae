using System.Globalization;
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Recording;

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
        if (type is BalanceUpdateType.ON_COMPLETE or BalanceUpdateType.ON_FAILED)
        {
            var (runId, replay) = LevelRunProof.ForCredit();
            UpdateBalance(symbol, amount, type, onOutcome, new LevelCreditArgs(amount, type, symbol, runId,
                replay is null ? null : Convert.ToBase64String(replay)));
        }
        else UpdateBalance(symbol, amount, type, onOutcome, new BalanceUpdateArgs(amount, type, symbol));
    }

    /// <summary>Busy answers a level-end credit is sent again after, at most.</summary>
    public const int MAX_BUSY_RESENDS = 20;

    void UpdateBalance(string symbol, int amount, string type, Action<BalanceOutcome>? onOutcome, object args, int busyResends = 0)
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
        Execute(CloudFunctions.UPDATE_BALANCE, args,
            result =>
            {
                var text = result.FunctionResultText();
                if (levelEnd && BusyFor(text) is { } after && busyResends < MAX_BUSY_RESENDS)
                {
                    // the run stays open on the server until it is judged: the same proof goes again
                    Log.Info("The server is busy checking runs; the level's Zuvo is sent again in " + after + " s");
                    onOutcome?.Invoke(new BalanceOutcome(BalanceOutcome.Kind.Pending, PENDING_CREDIT));
                    levelCreditsOpen--;
                    client.Later(TimeSpan.FromSeconds(after), () => UpdateBalance(symbol, amount, type, onOutcome, args, busyResends + 1));
                    return;
                }
                if (levelEnd) LevelCreditAnswered();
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

    /// <summary>The seconds a "busy" refusal asks the game to wait before sending again, or null.</summary>
    public static int? BusyFor(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var root = doc.RootElement;
            return root.ValueKind == System.Text.Json.JsonValueKind.Object
                && root.TryGetProperty("success", out var ok) && ok.ValueKind == System.Text.Json.JsonValueKind.False
                && root.TryGetProperty("retryAfterSeconds", out var after) && after.TryGetInt32(out var s)
                ? Math.Clamp(s, 1, 3600) : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    int levelCreditsOpen;
    PendingStart? startAfterCredit;
    PendingStart? pendingLevelRun;

    sealed record PendingStart(int level, bool tournament, Action<IssuedLevelRun> issued, Action<string?> refused);

    void LevelCreditAnswered()
    {
        if (--levelCreditsOpen > 0 || startAfterCredit is not { } next) return;
        startAfterCredit = null;
        RequestLevelStart(next.level, next.tournament, next.issued, next.refused);
    }

    /// <summary>The run the level being played belongs to on the server; null for an offline one.</summary>
    public string? levelRunId { get; private set; }

    /// <summary>The level now starting plays the run the server opened for it.</summary>
    public void UseLevelRun(string runId) => levelRunId = runId;

    /// <summary>
    /// Asks the server to open a run of <paramref name="level"/> and issue its start (seed,
    /// time scale, and for a tournament run its level and boosters). <paramref name="refused"/>
    /// gets the server's reason, or null when it could not be reached. A start asked for while
    /// the player is not logged in yet is asked again once the login answered; one asked for
    /// while the last level's credit is unanswered waits for that answer, since opening a run
    /// ends the open one.
    /// </summary>
    public void RequestLevelStart(int level, bool tournament, Action<IssuedLevelRun> issued, Action<string?> refused)
    {
        levelRunId = null;
        pendingLevelRun = null;
        if (levelCreditsOpen > 0)
        {
            Log.Info("The last level's Zuvo is not answered yet; the new run opens after it");
            startAfterCredit = new(level, tournament, issued, refused);
            return;
        }
        Execute(CloudFunctions.START_LEVEL_RUN, new LevelRunArgs(level, tournament),
            result =>
            {
                var text = result.FunctionResultText();
                if (ReadIssuedRun(text) is { } run && run.level == level && run.tournament == tournament)
                {
                    levelRunId = run.runId;
                    issued(run);
                    return;
                }
                var r = ResponseData.FromJson(text);
                if (r.success && r.data.Length > 0)
                {
                    // a run the server opened without issuing its start: it is this level's, but
                    // no replay of a level built without its start can prove it
                    levelRunId = r.data;
                    Log.Warn("Level run " + r.data + " opened without a start from the server");
                    refused("The server's answer carried no start for this level.");
                    return;
                }
                Log.Warn("No level run opened: " + r.data);
                refused(r.data);
            },
            e =>
            {
                Log.Info("No level run opened: " + e.GenerateErrorReport());
                // a level started before the login answered is opened once it does
                // (the level waits for that only while a login is on its way; offline it starts at once)
                if (e.Error == PlayFabError.NotLoggedIn && PlayfabGameController.Instance is not { session.state: not LoginState.LoggingIn })
                    pendingLevelRun = new(level, tournament, issued, refused);
                else refused(null);
            });
    }

    /// <summary>Opens a run without waiting for its start (the start is not used).</summary>
    public void StartLevelRun(int level, bool tournament, Action<string>? onRun = null) =>
        RequestLevelStart(level, tournament, run => onRun?.Invoke(run.runId), _ => { if (levelRunId is { } id) onRun?.Invoke(id); });

    /// <summary>The run and start of a "startLevelRun" answer, or null when it carries none.</summary>
    public static IssuedLevelRun? ReadIssuedRun(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("success", out var ok) || !ok.GetBoolean()) return null;
            if (!root.TryGetProperty("start", out var start) || start.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            var seed = ulong.Parse(start.GetProperty("seed").GetString()!, CultureInfo.InvariantCulture);
            var hex = start.GetProperty("rng").GetString()!;
            if (hex.Length != 32) return null;
            var rng = Enumerable.Range(0, 4).Select(i => uint.Parse(hex.AsSpan(8 * i, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)).ToArray();
            int[]? boosters = start.TryGetProperty("boosters", out var b) && b.ValueKind == System.Text.Json.JsonValueKind.Array
                ? b.EnumerateArray().Select(e => e.GetInt32()).ToArray() : null;
            if (boosters is { Length: not BoosterID.COUNT }) return null;
            return new IssuedLevelRun(start.GetProperty("runId").GetString()!, start.GetProperty("level").GetInt32(),
                start.GetProperty("tournament").GetBoolean(), new LevelStartState(seed, (rng[0], rng[1], rng[2], rng[3]), boosters));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or OverflowException or InvalidOperationException
            or KeyNotFoundException or ArgumentNullException)
        {
            Log.Warn("A startLevelRun answer could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>After a login: asks for the start of a level that waited for it.</summary>
    public void OpenPendingLevelRun()
    {
        if (pendingLevelRun is not { } run) return;
        RequestLevelStart(run.level, run.tournament, run.issued, run.refused);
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
