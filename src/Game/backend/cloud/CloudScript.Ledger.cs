using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;

namespace VornBlast.Game.Backend.Cloud;

// The points ledger's functions: day check, points, redeemed-today, withdraw, high score.
public sealed partial class CloudScript
{
    public const string PLEASE_LOGIN_WITH_ZEBEDEE = "please login with ZEBEDEE";
    public const string PLAYER_SCORE = "PlayerScore";

    /// <summary>A reported day change clears the redeemed-today count (and runs <paramref name="onDayPassed"/>).</summary>
    public void HasDayPassed(Action? onDayPassed = null) =>
        Execute(CloudFunctions.HAS_DAY_PASSED, null,
            result =>
            {
                var r = ResponseData.FromJson(result.FunctionResultText());
                if (r.type != CloudFunctions.HAS_DAY_PASSED) return;
                if (r.success)
                {
                    Log.Info("A day has passed!");
                    if (ledger != null) ledger.satsRedeemed = 0;
                    onDayPassed?.Invoke();
                }
                else
                {
                    Log.Info("A day has not passed yet. " + r.data);
                }
            },
            e => Log.Error("Cloud Script execution failed: " + e.GenerateErrorReport()));

    /// <summary>
    /// Submits a high score, and once the server took it, posts the same score to
    /// "PlayerScore". The two log texts differ between the callers.
    /// </summary>
    public void UpdateHighScore(int score, string updatedLine = "Updated", string postFailedPrefix = "Failed to post score to leaderboard: ") =>
        Execute(CloudFunctions.UPDATE_HIGH_SCORE, new AmountArgs(score),
            _ =>
            {
                Log.Info(updatedLine);
                PostScoreToLeaderboard(score, postFailedPrefix);
            },
            null);

    void PostScoreToLeaderboard(int score, string failedPrefix)
    {
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = PLAYER_SCORE, Value = score }],
        };
        client.UpdatePlayerStatistics(request,
            _ => Log.Info("Score posted to leaderboard: " + PLAYER_SCORE),
            e => Log.Error(failedPrefix + e.GenerateErrorReport()));
    }

    /// <summary>
    /// Asks the server to add points. The points are the server's sats balance and the
    /// server refuses clients that try to change it; the held value follows only a change
    /// the answer confirms, and the server's figure is fetched either way.
    /// </summary>
    public void AddPoint(int amount)
    {
        Log.Info("ADD");
        Execute(CloudFunctions.ADD_POINT, new AmountArgs(amount),
            result => OnPointChange(result, "work", +amount), null);
    }

    public void SubtractPoint(int amount) =>
        Execute(CloudFunctions.SUBTRACT_POINT, new AmountArgs(amount),
            result => OnPointChange(result, "Points Subtracted", -amount), null);

    void OnPointChange(ExecuteCloudScriptResult result, string confirmedLine, int delta)
    {
        var r = ResponseData.FromJson(result.FunctionResultText());
        if (r.success)
        {
            Log.Info(confirmedLine);
            if (ledger != null) ledger.Totalsats += delta;
        }
        else
        {
            Log.Warn("Points change refused: " + r.data);
        }
        GetPoints();
    }

    /// <summary>The server's withdrawable sats.</summary>
    public void GetPoints(Action? onDone = null) => Execute(CloudFunctions.GET_POINTS, null,
        result =>
        {
            try { OnLedgerAnswer(result); }
            finally { onDone?.Invoke(); }
        },
        e =>
        {
            try { OnLedgerError(e); }
            finally { onDone?.Invoke(); }
        });

    /// <summary>The server's sats redeemed today.</summary>
    public void GetSatRedeemed() => Execute(CloudFunctions.GET_SAT_REDEEMED, null, OnLedgerAnswer, OnLedgerError);

    // Both answers share one handler: the envelope's type says which value it carries;
    // its success flag is not consulted.
    void OnLedgerAnswer(ExecuteCloudScriptResult result)
    {
        Log.Info("Successfully executed cloud script.");
        var r = ResponseData.FromJson(result.FunctionResultText());
        if (r.type == CloudFunctions.GET_POINTS || r.type == CloudFunctions.GET_SAT_REDEEMED)
        {
            if (CloudResultReader.DecimalInt(r.data) is not { } value) return;
            if (ledger != null)
            {
                if (r.type == CloudFunctions.GET_POINTS) ledger.Totalsats = value;
                else ledger.satsRedeemed = value;
            }
        }
        Log.Info("type " + r.type + " Success: " + (r.success ? "True" : "False") + " Data: " + r.data);
    }

    static void OnLedgerError(PlayFabError e) => Log.Warn("Failed to execute cloud script. Error: " + e.GenerateErrorReport());

    /// <summary>
    /// Asks the server to pay out; the server decides what is paid. <paramref name="onDone"/>
    /// runs once the answer (true) or the error (false) was handled, so a caller can keep one request in flight.
    /// </summary>
    public void Withdraw(int amount, Action<bool>? onDone = null) =>
        Execute(CloudFunctions.WITHDRAW, new AmountArgs(amount),
            result =>
            {
                try { OnWithdrawAnswer(result); }
                finally { onDone?.Invoke(true); }
            },
            e =>
            {
                try { OnLedgerError(e); }
                finally { onDone?.Invoke(false); }
            });

    void OnWithdrawAnswer(ExecuteCloudScriptResult result)
    {
        var r = ResponseData.FromJson(result.FunctionResultText());
        if (r.data == PLEASE_LOGIN_WITH_ZEBEDEE)
        {
            zebedee?.LoginViaBrowser();
        }
        else if (r.success && r.type == CloudFunctions.WITHDRAW)
        {
            ledger?.OnWithdrawBooked();
        }
        else if (r.success && r.type == CloudFunctions.HAS_DAY_PASSED)
        {
            Log.Info("A day has passed!");
            SetSatRedeemed();
        }
        else if (!r.success && r.type == CloudFunctions.HAS_DAY_PASSED)
        {
            // The server's "limit used up" answer: the day's cool-down starts here.
            Log.Info("A day has not passed yet.");
            ledger?.OnLimitUsedUp();
        }
        // Whatever matched, the player sees the server's text and the points are refreshed.
        ledger?.ShowWithdrawNotice(r.data);
        GetPoints();
    }

    /// <summary>Resets the redeemed-today count after a day change, then reads it back so the
    /// bar shows the new day; its error is ignored.</summary>
    public void SetSatRedeemed() =>
        Execute(CloudFunctions.SET_SAT_REDEEMED, null,
            _ =>
            {
                Log.Info("Sat Update");
                GetSatRedeemed();
            },
            null);
}
